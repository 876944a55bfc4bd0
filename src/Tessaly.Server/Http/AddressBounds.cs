using System.Net;
using System.Threading.RateLimiting;

namespace Tessaly.Server.Http;

/// <summary>
/// What one address may hold or make: connections, sockets and new players, each counted by
/// <see cref="ClientAddress.KeyOf"/>, so that a person with one address cannot shut the others out.
/// </summary>
internal sealed class AddressBounds : IDisposable
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    private readonly HashSet<IPAddress> proxies;
    private readonly PartitionedRateLimiter<IPAddress?> connections;
    private readonly PartitionedRateLimiter<IPAddress?> sockets;
    private readonly PartitionedRateLimiter<IPAddress?> newPlayers;

    public AddressBounds(ServerSettings settings)
    {
        proxies = [.. settings.TrustedProxies.Select(Plain)];
        connections = Concurrency(settings.ConnectionsPerAddress);
        sockets = Concurrency(settings.SocketsPerAddress);
        newPlayers = ByAddress(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new()
        {
            TokenLimit = settings.NewPlayersPerAddress,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = Hour / settings.NewPlayersPerAddress,
            QueueLimit = 0,
        }));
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

    /// <summary>Leave to create one more player from the address; its <c>RetryAfter</c> tells when, if not now.</summary>
    public RateLimitLease CreatePlayer(IPAddress? address) => newPlayers.AttemptAcquire(address);

    public void Dispose()
    {
        connections.Dispose();
        sockets.Dispose();
        newPlayers.Dispose();
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static PartitionedRateLimiter<IPAddress?> Concurrency(int permits) =>
        ByAddress(key => RateLimitPartition.GetConcurrencyLimiter(
            key, _ => new ConcurrencyLimiterOptions { PermitLimit = permits, QueueLimit = 0 }));

    // A connection without an address, as over a pipe, is nobody's to bound.
    private static PartitionedRateLimiter<IPAddress?> ByAddress(
        Func<string, RateLimitPartition<string>> bound) =>
        QuietPartitionedLimiter<IPAddress?>.Create(address =>
            ClientAddress.KeyOf(address) is { } key ? bound(key) : RateLimitPartition.GetNoLimiter(""));
}
