using System.Net;
using System.Threading.RateLimiting;

namespace Tessaly.Server.Http;

/// <summary>
/// What one address may hold or make: connections, sockets and new players, each counted by
/// <see cref="ClientAddress.KeyOf"/>, so that a person with one address cannot shut the others out. An IPv6 address
/// is also counted with the rest of its /48 (<see cref="ClientAddress.SiteOf"/>), which together may hold or make
/// <see cref="ClientAddress.SiteShare"/> times as much: room for a few networks of one home, but not for the thousands
/// of /64s that one allocation brings.
/// </summary>
internal sealed class AddressBounds : IDisposable
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    private readonly HashSet<IPAddress> proxies;
    private readonly PartitionedRateLimiter<IPAddress?> connections;
    private readonly PartitionedRateLimiter<IPAddress?> sockets;
    private readonly PartitionedRateLimiter<IPAddress?> socketsWaiting;
    private readonly AddressTokens newPlayers;

    public AddressBounds(ServerSettings settings, TimeProvider clock)
    {
        proxies = [.. settings.TrustedProxies.Select(Plain)];
        connections = Concurrency(settings.ConnectionsPerAddress, clock);
        sockets = Concurrency(settings.SocketsPerAddress, clock);
        socketsWaiting = Concurrency(SocketsWaiting(settings), clock);
        newPlayers = new AddressTokens(settings.NewPlayersPerAddress, Hour, clock);
    }

    /// <summary>Whether the connection's peer is a proxy that names its clients' addresses.</summary>
    public bool IsTrustedProxy(IPAddress? address) => address is not null && proxies.Contains(Plain(address));

    /// <summary>
    /// A place for a connection, to be held until it closes. A named proxy's connections are its clients', who are
    /// counted by their own addresses once their requests name them.
    /// </summary>
    public RateLimitLease EnterConnection(IPAddress? address) =>
        connections.AttemptAcquire(IsTrustedProxy(address) ? null : address);

    /// <summary>A place for a socket, to be held until it closes.</summary>
    public RateLimitLease EnterSocket(IPAddress? address) => sockets.AttemptAcquire(address);

    /// <summary>
    /// How many sockets an address that holds all its places may open beyond them, each to take the place of its
    /// player's own old socket at its login, or to be closed: a tenth as many, and two at least.
    /// </summary>
    public static int SocketsWaiting(ServerSettings settings) => Math.Max(2, settings.SocketsPerAddress / 10);

    /// <summary>Leave for a socket beyond the address's places to wait for a login, to be held until then.</summary>
    public RateLimitLease WaitForSocket(IPAddress? address) => socketsWaiting.AttemptAcquire(address);

    /// <summary>Leave to create one more player from the address; its <c>RetryAfter</c> tells when, if not now.</summary>
    public RateLimitLease CreatePlayer(IPAddress? address) => newPlayers.Take(address);

    public void Dispose()
    {
        connections.Dispose();
        sockets.Dispose();
        socketsWaiting.Dispose();
        newPlayers.Dispose();
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    /// <summary>The key of the address's /48; none for an IPv4 one, which is counted once, by its own bounds.</summary>
    public static string? SiteOf(IPAddress? address) =>
        ClientAddress.IsIPv6(address) ? ClientAddress.SiteOf(address) : null;

    /// <summary>
    /// Places that each address may hold at once, to be held until the thing ends: as many as given for its own key,
    /// and <see cref="ClientAddress.SiteShare"/> times as many for all those of its /48.
    /// </summary>
    public static PartitionedRateLimiter<IPAddress?> Concurrency(int permits, TimeProvider clock)
    {
        RateLimitPartition<string> Bound(string key, int most) => RateLimitPartition.GetConcurrencyLimiter(
            key, _ => new ConcurrencyLimiterOptions { PermitLimit = most, QueueLimit = 0 });
        return PartitionedRateLimiter.CreateChained(
            ByAddress(ClientAddress.KeyOf, key => Bound(key, permits), clock),
            ByAddress(SiteOf, key => Bound(key, permits * ClientAddress.SiteShare), clock));
    }

    /// <summary>A bound for each key of an address; one without a key, as over a pipe, is nobody's to bound.</summary>
    public static PartitionedRateLimiter<IPAddress?> ByAddress(
        Func<IPAddress?, string?> keyOf, Func<string, RateLimitPartition<string>> bound, TimeProvider clock) =>
        QuietPartitionedLimiter<IPAddress?>.Create(
            address => keyOf(address) is { } key ? bound(key) : RateLimitPartition.GetNoLimiter(""), clock);
}
