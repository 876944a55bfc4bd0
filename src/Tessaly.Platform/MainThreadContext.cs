using System.Collections.Concurrent;

namespace Tessaly.Platform;

/// <summary>Carries callbacks from any thread into the next frame, in the order in which they were posted.</summary>
internal sealed class MainThreadContext(Action wakeLoop) : SynchronizationContext
{
    private readonly ConcurrentQueue<Action> posted = new();

    public bool HasPosts => !posted.IsEmpty;

    public override void Post(SendOrPostCallback d, object? state)
    {
        posted.Enqueue(() => d(state));
        wakeLoop();
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Waiting for the main thread could deadlock it; post instead.");

    public override SynchronizationContext CreateCopy() => this;

    public bool RunPosted(App app)
    {
        // What these callbacks post in turn waits for the next frame, so that a frame always ends.
        int count = posted.Count;
        for (int i = 0; i < count && posted.TryDequeue(out var callback); i++)
            app.Guard(callback);
        return count > 0;
    }
}
