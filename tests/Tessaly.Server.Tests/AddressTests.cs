/*
 * Checks how the server groups and limits clients by address. The first test covers the keys that
 * ClientAddress derives, the second the limits that AddressBounds sets on connections and sockets,
 * and the third when QuietPartitionedLimiter disposes of a key's limiter. The last two run on a
 * TestClock, and the third steps it by hand and uses StubLimiter to hold a request inside its
 * limiter.
 */
using System.Net;
using System.Threading.RateLimiting;
using Tessaly.Server.Http;

namespace Tessaly.Server.Tests;

public class AddressTests
{
    /// <summary>
    /// An IPv4 address is its own key and site, also when it comes mapped into IPv6. Any other IPv6
    /// address is cut to its first 64 bits for the key and its first 48 for the site, so
    /// 2001:db8:1:ff00::1 shares a site with 2001:db8:1:2::.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.2", "127.0.0.2", "127.0.0.2")]
    [InlineData("::ffff:127.0.0.2", "127.0.0.2", "127.0.0.2")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64", "2001:db8:1::/48")]
    [InlineData("2001:db8:1:2:ffff::1", "2001:db8:1:2::/64", "2001:db8:1::/48")]
    [InlineData("2001:db8:1:ff00::1", "2001:db8:1:ff00::/64", "2001:db8:1::/48")]
    [InlineData("::1", "::/64", "::/48")]
    public void AHomesAddressesCountAsOne(string address, string key, string site)
    {
        Assert.Equal(key, ClientAddress.KeyOf(IPAddress.Parse(address)));
        Assert.Equal(site, ClientAddress.SiteOf(IPAddress.Parse(address)));
    }

    [Fact]
    public void AnIPv6AllocationHoldsFourTimesWhatOneOfItsNetworksMayWhileIPv4IsCountedAsBefore()
    {
        // With two places for each /64, a /48 has eight. The third request from the first /64 is
        // refused and must not use up a place of the site, or 2001:db8:0:3::2 would not get the
        // eighth. After that 2001:db8:0:4::1 is refused although its own /64 holds nothing, while
        // another /48 still enters.
        using var bounds = new AddressBounds(
            new ServerSettings("unused") { ConnectionsPerAddress = 2, SocketsPerAddress = 2 }, new TestClock());
        (string Address, bool Enters)[] cases =
        [
            ("2001:db8::1", true), ("2001:db8::2", true), ("2001:db8::3", false),
            ("2001:db8:0:1::1", true), ("2001:db8:0:1::2", true),
            ("2001:db8:0:2::1", true), ("2001:db8:0:2::2", true),
            ("2001:db8:0:3::1", true), ("2001:db8:0:3::2", true),
            ("2001:db8:0:4::1", false), ("2001:db8:1:4::1", true),
            ("127.0.0.2", true), ("127.0.0.2", true), ("127.0.0.2", false), ("127.0.0.3", true),
        ];

        // Both ways in must keep to the same table. The first round gives back its leases, so the
        // second starts with none held.
        foreach (var enter in new Func<IPAddress?, RateLimitLease>[] { bounds.EnterConnection, bounds.EnterSocket })
        {
            // ToList makes the requests once, in order, and keeps all the leases open together,
            // which the later refusals depend on.
            var leases = cases.Select(entry => enter(IPAddress.Parse(entry.Address))).ToList();
            Assert.Equal(cases, cases.Select((entry, index) => (entry.Address, leases[index].IsAcquired)));

            // A place that one /64 gives back is another's of the same /48.
            leases[0].Dispose();
            using (var next = enter(IPAddress.Parse("2001:db8:0:4::1")))
                Assert.True(next.IsAcquired);
            leases.ForEach(lease => lease.Dispose());
        }
    }

    [Fact]
    public async Task APartitionIsLetGoOnlyOnceIdleOnTheServersClockAndNeverWhileItIsAsked()
    {
        var clock = new TestClock();
        // The stub sets the first when a request is inside it and then blocks until the test sets
        // the second.
        var (entered, release) = (new TaskCompletionSource(), new TaskCompletionSource());
        var made = new Dictionary<string, StubLimiter>();
        using var limiter = QuietPartitionedLimiter<string>.Create(
            key => new RateLimitPartition<string>(
                key, _ => made[key] = new StubLimiter(key == "held" ? (entered, release.Task) : null)),
            clock);

        // One asks while the next sweep is due, and is kept inside its limiter while another's asking sweeps.
        clock.Advance(TimeSpan.FromSeconds(11));
        // The request blocks its thread inside the stub, so it needs one other than the test's.
        var asking = Task.Run(() => limiter.AttemptAcquire("held"));
        await entered.Task;
        clock.Advance(TimeSpan.FromSeconds(11));
        // Asking for another key is what sets off the sweep, which has to pass over the held
        // limiter although that reports an hour of idleness.
        limiter.AttemptAcquire("other").Dispose();
        Assert.False(made["held"].IsDisposed);

        release.SetResult();
        using (var lease = await asking)
            Assert.True(lease.IsAcquired);
        // Now that no request is inside, the same wait and another key's request must dispose of
        // it.
        clock.Advance(TimeSpan.FromSeconds(11));
        limiter.AttemptAcquire("other").Dispose();
        Assert.True(made["held"].IsDisposed);
    }

    /// <summary>A limiter that holds nothing, and so is idle, which may keep its asker waiting inside.</summary>
    private sealed class StubLimiter((TaskCompletionSource Entered, Task Release)? hold) : RateLimiter
    {
        public bool IsDisposed { get; private set; }

        public override TimeSpan? IdleDuration => TimeSpan.FromHours(1);

        public override RateLimiterStatistics? GetStatistics() => null;

        protected override RateLimitLease AttemptAcquireCore(int permitCount)
        {
            if (hold is var (entered, release))
            {
                entered.SetResult();
                release.Wait();
            }

            // Had the sweep disposed of the limiter during the wait, the held request would fail
            // here.
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return new Lease();
        }

        protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancel) =>
            ValueTask.FromResult(AttemptAcquireCore(permitCount));

        protected override void Dispose(bool disposing) => IsDisposed = true;

        private sealed class Lease : RateLimitLease
        {
            public override bool IsAcquired => true;

            public override IEnumerable<string> MetadataNames => [];

            public override bool TryGetMetadata(string metadataName, out object? metadata)
            {
                metadata = null;
                return false;
            }
        }
    }
}
