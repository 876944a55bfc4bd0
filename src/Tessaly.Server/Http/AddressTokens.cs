using System.Net;
using System.Threading.RateLimiting;

namespace Tessaly.Server.Http;

/// <summary>
/// Tokens that an address takes one at a time, and that come back each a period apart: as many for its own key, and
/// <see cref="ClientAddress.SiteShare"/> times as many, coming back as much faster, for all the addresses of its /48.
/// A refusal for the whole /48 leaves the address the token that it took of its own.
/// </summary>
internal sealed class AddressTokens : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress?> own;
    private readonly PartitionedRateLimiter<IPAddress?> site;

    /// <param name="limit">The tokens of one address, which it may take at once.</param>
    /// <param name="span">The time in which an address has as many back.</param>
    public AddressTokens(int limit, TimeSpan span, TimeProvider clock)
    {
        own = Buckets(ClientAddress.KeyOf, limit, span, clock);
        site = Buckets(AddressBounds.SiteOf, limit * ClientAddress.SiteShare, span, clock);
    }

    /// <summary>A token, or a refusal whose <c>RetryAfter</c> tells when the next comes.</summary>
    public RateLimitLease Take(IPAddress? address)
    {
        var mine = own.AttemptAcquire(address);
        if (!mine.IsAcquired)
            return mine;

        var ours = site.AttemptAcquire(address);
        if (ours.IsAcquired)
            return new Both(mine, ours);
        QuietTokenBucket.GiveBack(mine);
        return ours;
    }

    /// <summary>Gives back the tokens of a lease that <see cref="Take"/> granted, for something that was refused.</summary>
    public static void GiveBack(RateLimitLease lease)
    {
        if (lease is not Both both)
            return;
        QuietTokenBucket.GiveBack(both.Own);
        QuietTokenBucket.GiveBack(both.Site);
    }

    public void Dispose()
    {
        own.Dispose();
        site.Dispose();
    }

    private static PartitionedRateLimiter<IPAddress?> Buckets(
        Func<IPAddress?, string?> keyOf, int limit, TimeSpan span, TimeProvider clock) =>
        AddressBounds.ByAddress(keyOf, key => QuietTokenBucket.Partition(key, limit, span / limit, clock), clock);

    private sealed class Both(RateLimitLease own, RateLimitLease site) : RateLimitLease
    {
        public RateLimitLease Own => own;

        public RateLimitLease Site => site;

        public override bool IsAcquired => true;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }

        protected override void Dispose(bool disposing)
        {
            own.Dispose();
            site.Dispose();
        }
    }
}
