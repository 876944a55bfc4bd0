using System.Diagnostics;
using System.Threading.RateLimiting;

namespace Tessaly.Server.Http;

/// <summary>
/// A limiter for each partition, as the framework's partitioned limiter keeps them, but without its timer, which
/// wakes every tenth of a second for as long as the server runs, a game's resting lobby and its embedded server among
/// them. A partition that replenishes is topped up when it is asked, and those that have been idle for a while are let
/// go as others are asked.
/// </summary>
internal sealed class QuietPartitionedLimiter<TResource> : PartitionedRateLimiter<TResource>
{
    private static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(10);

    private readonly Func<TResource, RateLimitPartition<string>> partitioner;
    private readonly Lock gate = new();
    private readonly Dictionary<string, RateLimiter> limiters = [];
    private long lastSweep = Stopwatch.GetTimestamp();
    private bool disposed;

    private QuietPartitionedLimiter(Func<TResource, RateLimitPartition<string>> partitioner) =>
        this.partitioner = partitioner;

    public static PartitionedRateLimiter<TResource> Create(Func<TResource, RateLimitPartition<string>> partitioner) =>
        new QuietPartitionedLimiter<TResource>(partitioner);

    public override RateLimiterStatistics? GetStatistics(TResource resource) => LimiterOf(resource).GetStatistics();

    protected override RateLimitLease AttemptAcquireCore(TResource resource, int permitCount) =>
        LimiterOf(resource).AttemptAcquire(permitCount);

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(
        TResource resource, int permitCount, CancellationToken cancellationToken) =>
        LimiterOf(resource).AcquireAsync(permitCount, cancellationToken);

    protected override void Dispose(bool disposing)
    {
        lock (gate)
        {
            disposed = true;
            foreach (var limiter in limiters.Values)
                limiter.Dispose();
            limiters.Clear();
        }
    }

    private RateLimiter LimiterOf(TResource resource)
    {
        var partition = partitioner(resource);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (Stopwatch.GetElapsedTime(lastSweep) > IdleLimit)
                LetIdleOnesGo();
            if (!limiters.TryGetValue(partition.PartitionKey, out var limiter))
                limiters[partition.PartitionKey] = limiter = partition.Factory(partition.PartitionKey);
            (limiter as ReplenishingRateLimiter)?.TryReplenish();
            return limiter;
        }
    }

    private void LetIdleOnesGo()
    {
        lastSweep = Stopwatch.GetTimestamp();
        foreach (var (key, limiter) in limiters.ToList())
        {
            (limiter as ReplenishingRateLimiter)?.TryReplenish();
            if (limiter.IdleDuration > IdleLimit)
            {
                limiters.Remove(key);
                limiter.Dispose();
            }
        }
    }
}
