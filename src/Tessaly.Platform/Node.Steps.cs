namespace Tessaly.Platform;

// Delayed steps. A method that awaits one simply never resumes once its node has been disabled or destroyed.
public partial class Node
{
    /// <summary>Rises whenever the node's waiting steps are called off.</summary>
    internal int StepGeneration { get; private set; }

    /// <summary>Waits in game time, which stands still while <see cref="Time.Scale"/> is 0.</summary>
    public Step Seconds(float seconds) => new(this) { DueAt = App.Current.Clock.Elapsed + seconds };

    public Step RealSeconds(float seconds) =>
        new(this) { DueAt = App.Current.Clock.UnscaledElapsed + seconds, Unscaled = true };

    public Step NextFrame() => new(this);

    /// <summary>Waits until this frame's layout is done.</summary>
    public Step EndOfFrame() => new(this) { AtEndOfFrame = true };

    /// <summary>Tests the condition at once and then once a frame.</summary>
    public Step Until(Func<bool> condition) => new(this) { Condition = condition };

    /// <summary>Awaits outside work, but never resumes, with its result or its failure, after this node's end.</summary>
    public async Task<T> WhileAlive<T>(Task<T> work)
    {
        await WhileAlive((Task)work);
        return await work;
    }

    /// <inheritdoc cref="WhileAlive{T}(Task{T})"/>
    public async Task WhileAlive(Task work)
    {
        await work.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
        await (IsDestroyed ? new TaskCompletionSource().Task : work);
    }

    /// <summary>Calls off every step that this node is waiting for.</summary>
    public void StopSteps() => StepGeneration++;
}
