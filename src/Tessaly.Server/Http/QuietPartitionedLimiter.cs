using System.Threading.RateLimiting;

namespace Tessaly.Server.Http;

/// <summary>
/// A limiter for each partition, as the framework's partitioned limiter keeps them, but without its timer, which
/// wakes every tenth of a second for as long as the server runs, a game's resting lobby and its embedded server among
/// them. A partition that replenishes is topped up when it is asked (a <see cref="QuietTokenBucket"/> runs no timer of
/// its own either), and those that have been idle for a while are let go as others are asked, never while one is
/// being asked.
/// </summary>
internal sealed class QuietPartitionedLimiter<TResource> : PartitionedRateLimiter<TResource>
{
    private static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(10);

    private readonly Func<TResource, RateLimitPartition<string>> partitioner;
    private readonly TimeProvider clock;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Partition> partitions = [];
    private long lastSweep;
    private bool disposed;

    private QuietPartitionedLimiter(Func<TResource, RateLimitPartition<string>> partitioner, TimeProvider clock)
    {
        (this.partitioner, this.clock) = (partitioner, clock);
        lastSweep = clock.GetTimestamp();
    }

    /// <param name="clock">Tells when a partition has been idle long enough to let go.</param>
    public static PartitionedRateLimiter<TResource> Create(
        Func<TResource, RateLimitPartition<string>> partitioner, TimeProvider? clock = null) =>
        new QuietPartitionedLimiter<TResource>(partitioner, clock ?? TimeProvider.System);

    public override RateLimiterStatistics? GetStatistics(TResource resource)
    {
        var partition = Use(resource);
        try
        {
            return partition.Limiter.GetStatistics();
        }
        finally
        {
            partition.Done();
        }
    }

    protected override RateLimitLease AttemptAcquireCore(TResource resource, int permitCount)
    {
        var partition = Use(resource);
        try
        {
            return partition.Limiter.AttemptAcquire(permitCount);
        }
        finally
        {
            partition.Done();
        }
    }

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(
        TResource resource, int permitCount, CancellationToken cancellationToken)
    {
        var partition = Use(resource);
        try
        {
            return await partition.Limiter.AcquireAsync(permitCount, cancellationToken);
        }
        finally
        {
            partition.Done();
        }
    }

    protected override void Dispose(bool disposing)
    {
        lock (gate)
        {
            disposed = true;
            foreach (var partition in partitions.Values)
                partition.Limiter.Dispose();
            partitions.Clear();
        }
    }

    // The partition is counted as in use until Done, so that no sweep on another thread disposes it meanwhile.
    private Partition Use(TResource resource)
    {
        var wanted = partitioner(resource);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var now = clock.GetTimestamp();
            if (clock.GetElapsedTime(lastSweep, now) > IdleLimit)
                LetIdleOnesGo(now);
            if (!partitions.TryGetValue(wanted.PartitionKey, out var partition))
                partitions[wanted.PartitionKey] = partition = new Partition(wanted.Factory(wanted.PartitionKey));
            Interlocked.Increment(ref partition.Users);
            partition.LastUsed = now;
            (partition.Limiter as ReplenishingRateLimiter)?.TryReplenish();
            return partition;
        }
    }

    private void LetIdleOnesGo(long now)
    {
        lastSweep = now;
        foreach (var (key, partition) in partitions.ToList())
        {
            // Users grows only under the lock, so one that has none here stays unused until it is gone.
            if (Volatile.Read(ref partition.Users) > 0 || clock.GetElapsedTime(partition.LastUsed, now) <= IdleLimit)
                continue;
            (partition.Limiter as ReplenishingRateLimiter)?.TryReplenish();
            if (partition.Limiter.IdleDuration is not null)
            {
                partitions.Remove(key);
                partition.Limiter.Dispose();
            }
        }
    }

    private sealed class Partition(RateLimiter limiter)
    {
        public int Users;

        public RateLimiter Limiter { get; } = limiter;

        public long LastUsed { get; set; }

        public void Done() => Interlocked.Decrement(ref Users);
    }
}
