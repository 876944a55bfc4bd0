namespace Tessaly.Platform.Animation;

/// <summary>Drives a value from 0 to 1 over some time. It is made at rest, and ends when its owner is destroyed.</summary>
public class Tween(Node owner, float duration, Action<float> apply)
{
    private bool playing;
    private int startFrame;
    private float elapsed;

    /// <summary>The length of one loop, in seconds.</summary>
    public float Duration { get; private protected set; } = duration;

    /// <summary>How often it runs; every second loop runs backwards.</summary>
    public int Loops { get; init; } = 1;

    public Func<float, float> Curve { get; init; } = Ease.Linear;

    /// <summary>Runs in real time, also while game time stands still.</summary>
    public bool Unscaled { get; init; }

    public Action? OnComplete { get; set; }

    public bool IsActive => playing && !owner.IsDestroyed;

    private float TotalDuration => Duration * Math.Max(Loops, 1);

    /// <summary>Plays from the start.</summary>
    public Tween Restart()
    {
        Rewind();
        playing = true;
        startFrame = Time.FrameCount;
        if (!App.Current.Tweens.Contains(this))
            App.Current.Tweens.Add(this);
        return this;
    }

    /// <summary>Shows at once where it will be a frame from now, so that the frame it began in is not its still start.</summary>
    public Tween FromFirstFrame()
    {
        if (IsActive && elapsed == 0)
            Seek(Math.Min(1f / App.Current.TargetFrameRate, TotalDuration));
        return this;
    }

    /// <summary>Stops at the start.</summary>
    public void Rewind()
    {
        playing = false;
        Seek(0);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete()
    {
        playing = false;
        Seek(TotalDuration);
        OnComplete?.Invoke();
    }

    /// <summary>Stops where it is, without completing.</summary>
    public void Kill() => playing = false;

    internal void Advance()
    {
        // This frame's time passed before the tween began.
        if (!IsActive || Time.FrameCount == startFrame)
            return;
        float next = elapsed + (Unscaled ? Time.UnscaledDelta : Time.Delta);
        if (next >= TotalDuration)
            Complete();
        else
            Seek(next);
    }

    private protected virtual void Show(float seconds)
    {
        float laps = Duration > 0 ? seconds / Duration : 1;
        apply(Curve(1 - MathF.Abs(1 - (laps % 2))));
    }

    private void Seek(float seconds)
    {
        elapsed = seconds;
        Show(seconds);
    }
}
