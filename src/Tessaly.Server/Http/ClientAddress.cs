using System.Net;

namespace Tessaly.Server.Http;

/// <summary>What the bounds of a shared server count as one person's address.</summary>
internal static class ClientAddress
{
    private const int SiteBytes = 8;

    /// <summary>
    /// The key of the address that a connection comes from: an IPv4 address as it is, an IPv4 address mapped into
    /// IPv6 as the IPv4 address, and an IPv6 address by its first 64 bits, since one home is given as many addresses
    /// as that leaves. Null where the connection has no address, as over a pipe.
    /// </summary>
    public static string? KeyOf(IPAddress? address)
    {
        if (address is null)
            return null;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address.ToString();

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[SiteBytes..].Clear();
        return $"{new IPAddress(bytes)}/64";
    }
}
