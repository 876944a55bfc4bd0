using Microsoft.Extensions.Time.Testing;

namespace Tessaly.Server.Tests.Support;

/// <summary>A clock stepped by hand, which lets a test wait until the server has set its deadline.</summary>
public sealed class TestClock() : FakeTimeProvider(new DateTimeOffset(2030, 3, 9, 12, 0, 0, TimeSpan.Zero))
{
    private int timersMade;

    public int TimersMade => Volatile.Read(ref timersMade);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = base.CreateTimer(callback, state, dueTime, period);
        Interlocked.Increment(ref timersMade);
        return timer;
    }
}
