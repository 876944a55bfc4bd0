/*
 * Lets a method pause on the frame clock, the step being its own awaiter. Unless a condition
 * already holds, the await hands its continuation to OnCompleted, which queues the step. The
 * scheduler's passes then call ResumeIfDue until it is due, or drop it once abandoned.
 */
using System.Runtime.CompilerServices;

namespace Tessaly.Platform;

/// <summary>A wait on the frame clock, to be awaited once. See <see cref="Node.Seconds"/> and its siblings.</summary>
public sealed class Step : INotifyCompletion
{
    // Sums of frame times fall a hair short of round numbers.
    private const double Tolerance = 1e-6;

    private readonly Node owner;
    private readonly int generation;
    private readonly int frame = Time.FrameCount;

    internal Step(Node owner)
    {
        this.owner = owner;
        generation = owner.StepGeneration;
    }

    /// <summary>
    /// Without a condition this is false, so even Seconds(0) suspends.
    /// </summary>
    public bool IsCompleted => !IsAbandoned && Condition?.Invoke() == true;

    internal double DueAt { get; init; }

    internal bool Unscaled { get; init; }

    internal bool AtEndOfFrame { get; init; }

    internal Func<bool>? Condition { get; init; }

    internal Action? Continuation { get; private set; }

    /// <summary>
    /// StopSteps raises the owner's generation, which abandons earlier steps but not later ones.
    /// </summary>
    internal bool IsAbandoned => owner.IsDestroyed || owner.StepGeneration != generation;

    public Step GetAwaiter() => this;

    public void GetResult() { }

    public void OnCompleted(Action continuation)
    {
        Continuation = continuation;
        App.Current.Scheduler.Add(this);
    }

    internal double SecondsLeft(FrameClock clock) => DueAt - (Unscaled ? clock.UnscaledElapsed : clock.Elapsed);

    internal void ResumeIfDue(FrameClock clock)
    {
        // NextFrame leaves DueAt at 0, so the frame count alone holds it back.
        bool due = AtEndOfFrame
            || (clock.FrameCount > frame && SecondsLeft(clock) <= Tolerance && Condition?.Invoke() != false);
        if (!due)
            return;
        var resume = Continuation;
        // Cleared before resuming, so the scheduler drops the step even if the resumed code
        // throws.
        Continuation = null;
        resume?.Invoke();
    }
}
