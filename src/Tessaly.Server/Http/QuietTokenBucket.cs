using System.Threading.RateLimiting;

namespace Tessaly.Server.Http;

/// <summary>
/// A bucket of tokens that come back one at a time, each a period after the last, counted on the server's clock when
/// the bucket is asked. It runs no timer, so a resting server does nothing for it, and a refusal tells when the next
/// token comes.
/// </summary>
internal sealed class QuietTokenBucket : ReplenishingRateLimiter
{
    private readonly Lock gate = new();
    private readonly int limit;
    private readonly TimeSpan period;
    private readonly TimeProvider clock;
    private int tokens;

    // When the next token comes, while the bucket is not full; when it became full, while it is.
    private long mark;

    public QuietTokenBucket(int limit, TimeSpan period, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(period, TimeSpan.Zero);
        (this.limit, this.period, this.clock, tokens) = (limit, period, clock, limit);
        mark = clock.GetTimestamp();
    }

    public override bool IsAutoReplenishing => false;

    public override TimeSpan ReplenishmentPeriod => period;

    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (gate)
            {
                Refill();
                return tokens == limit ? clock.GetElapsedTime(mark) : null;
            }
        }
    }

    /// <summary>A partition of such buckets, one for each key.</summary>
    public static RateLimitPartition<string> Partition(string key, int limit, TimeSpan period, TimeProvider clock) =>
        new(key, _ => new QuietTokenBucket(limit, period, clock));

    public override bool TryReplenish()
    {
        lock (gate)
            Refill();
        return true;
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (gate)
        {
            Refill();
            return new RateLimiterStatistics { CurrentAvailablePermits = tokens };
        }
    }

    /// <summary>
    /// Gives back the token of a lease that this kind of bucket granted, for something that another bound then
    /// refused, so that the refusal costs nothing here. Any other lease is left as it is.
    /// </summary>
    public static void GiveBack(RateLimitLease lease)
    {
        if (lease is Lease { Bucket: { } bucket } granted && Interlocked.Exchange(ref granted.Bucket, null) is not null)
            bucket.Return();
    }

    private void Return()
    {
        lock (gate)
        {
            Refill();
            if (tokens < limit && ++tokens == limit)
                mark = clock.GetTimestamp();
        }
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(permitCount, limit);
        lock (gate)
        {
            Refill();
            if (tokens < Math.Max(permitCount, 1))
            {
                // The wait for the tokens that are missing: the next one's, and a whole period for each after it.
                var wait = Until(mark) + (period * Math.Max(permitCount - tokens - 1, 0));
                return new Lease(false, wait);
            }

            if (permitCount == 0)
                return new Lease(true, null);
            if (tokens == limit)
                mark = clock.GetTimestamp() + Ticks(period);
            tokens -= permitCount;
            return new Lease(true, null) { Bucket = permitCount == 1 ? this : null };
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    private void Refill()
    {
        if (tokens == limit)
            return;
        var now = clock.GetTimestamp();
        if (now < mark)
            return;

        var due = 1 + (long)(clock.GetElapsedTime(mark, now) / period);
        if (due >= limit - tokens)
        {
            tokens = limit;
            mark = now;
            return;
        }

        tokens += (int)due;
        mark += due * Ticks(period);
    }

    private TimeSpan Until(long timestamp)
    {
        var now = clock.GetTimestamp();
        return now >= timestamp ? TimeSpan.Zero : clock.GetElapsedTime(now, timestamp);
    }

    private long Ticks(TimeSpan span) => (long)(span.Ticks * ((double)clock.TimestampFrequency / TimeSpan.TicksPerSecond));

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        /// <summary>The bucket of the one token that this lease took, until it is given back.</summary>
        public QuietTokenBucket? Bucket;

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames =>
            retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter is not null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
