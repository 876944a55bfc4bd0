using System.Net;

namespace Tessaly.Server.Http;

/// <summary>What the bounds of a shared server count as one person's address.</summary>
internal static class ClientAddress
{
    /// <summary>How many times the bounds of one IPv6 /64 the whole of its /48 may hold or make.</summary>
    public const int SiteShare = 4;

    /// <summary>
    /// The key of the address that a connection comes from: an IPv4 address as it is, an IPv4 address mapped into
    /// IPv6 as the IPv4 address, and an IPv6 address by its first 64 bits, since one home is given as many addresses
    /// as that leaves. Null where the connection has no address, as over a pipe.
    /// </summary>
    public static string? KeyOf(IPAddress? address) => Prefix(address, 64);

    /// <summary>
    /// The key of the allocation that the address belongs to: an IPv4 address as in <see cref="KeyOf"/>, and an IPv6
    /// address by its first 48 bits, since a home is commonly given a /56 or a /48, and so as many /64s as it likes.
    /// </summary>
    public static string? SiteOf(IPAddress? address) => Prefix(address, 48);

    /// <summary>
    /// The key of the allocation that an IPv6 address's <see cref="KeyOf"/> key belongs to, or null where the key is
    /// not an IPv6 one's.
    /// </summary>
    public static string? SiteOfKey(string key) =>
        key.EndsWith("/64", StringComparison.Ordinal) && IPAddress.TryParse(key[..^3], out var network)
            ? SiteOf(network)
            : null;

    /// <summary>Whether the address is an IPv6 one of its own, which <see cref="SiteOf"/> counts by its /48.</summary>
    public static bool IsIPv6(IPAddress? address) =>
        address is { AddressFamily: System.Net.Sockets.AddressFamily.InterNetworkV6, IsIPv4MappedToIPv6: false };

    private static string? Prefix(IPAddress? address, int bits)
    {
        if (address is null)
            return null;
        if (!IsIPv6(address))
            return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[(bits / 8)..].Clear();
        return $"{new IPAddress(bytes)}/{bits}";
    }
}
