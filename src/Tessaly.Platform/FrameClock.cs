/*
 * Turns the provider's timestamps into frame and running times in seconds, scaled and unscaled,
 * which stay fixed until the next Advance.
 */
namespace Tessaly.Platform;

/// <summary>Samples the injected clock once a frame.</summary>
internal sealed class FrameClock(TimeProvider provider)
{
    private long lastStamp = provider.GetTimestamp();

    public TimeProvider Provider => provider;

    public int FrameCount { get; private set; }

    public float Scale { get; set; } = 1;

    public double Delta { get; private set; }

    public double UnscaledDelta { get; private set; }

    public double Elapsed { get; private set; }

    public double UnscaledElapsed { get; private set; }

    public void Advance()
    {
        long stamp = provider.GetTimestamp();
        UnscaledDelta = provider.GetElapsedTime(lastStamp, stamp).TotalSeconds;
        lastStamp = stamp;
        // Scaling each step, not the total, keeps Elapsed from jumping when Scale changes; at 0.5,
        // a 0.02 s frame adds 0.01.
        Delta = UnscaledDelta * Scale;
        UnscaledElapsed += UnscaledDelta;
        Elapsed += Delta;
        FrameCount++;
    }
}
