namespace Tessaly.Platform;

/// <summary>Time as the running frame sees it. Everything comes from the clock that the host injected.</summary>
public static class Time
{
    public static int FrameCount => App.Current.Clock.FrameCount;

    /// <summary>The speed of game time; 0 stops scaled steps and tweens.</summary>
    public static float Scale
    {
        get => App.Current.Clock.Scale;
        set => App.Current.Clock.Scale = value;
    }

    /// <summary>Seconds of game time since the last frame.</summary>
    public static float Delta => (float)App.Current.Clock.Delta;

    public static float UnscaledDelta => (float)App.Current.Clock.UnscaledDelta;

    /// <summary>Real seconds from the start of the application to this frame.</summary>
    public static double SinceStart => App.Current.Clock.UnscaledElapsed;

    public static DateTime Now => DateTime.SpecifyKind(Provider.GetLocalNow().DateTime, DateTimeKind.Local);

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>The clock itself, for time-outs of tasks.</summary>
    public static TimeProvider Provider => App.Current.Clock.Provider;
}
