using SkiaSharp;

namespace Tessaly.Platform;

/// <summary>
/// One run of an application: its objects, its frame loop and its services. A host feeds it input, calls
/// <see cref="Tick"/> and shows what <see cref="Paint"/> drew. Screens reach it through the static faces
/// <see cref="Time"/>, <see cref="Scenes"/>, <see cref="Input"/>, <see cref="Screen"/> and <see cref="Device"/>.
/// </summary>
public sealed class App : IDisposable
{
    // Hover, a blocked frame or a step for "the next frame" must not have to wait out a rest.
    private const int FramesBeforeRest = 20;
    private static App? current;

    private readonly Action<Exception> onError;
    private readonly List<Node> visited = [];
    private int lastBusyFrame;
    private int lastChangedFrame;
    private int changesAfterLastFrame;
    private int enablingsAfterLastFrame;

    /// <param name="onError">Receives what a callback threw; the loop goes on afterwards.</param>
    public App(IDevice device, TimeProvider clock, string dataFolder, Action<Exception> onError)
    {
        current = this;
        this.onError = onError;
        Device = device;
        DataFolder = dataFolder;
        Clock = new FrameClock(clock);
        Context = new MainThreadContext(device.Wake);
        Preferences = new Preferences(Path.Combine(dataFolder, "preferences.json"), clock);
        Store = new KeyedStore(Path.Combine(dataFolder, "store"));
        Stage.GoLive();
    }

    public static App Current => current ?? throw new InvalidOperationException("No application is running.");

    public string DataFolder { get; }

    public Preferences Preferences { get; }

    public KeyedStore Store { get; }

    public Mixer Mixer { get; } = new();

    /// <summary>The root of every object, in and between scenes.</summary>
    public Node Stage { get; } = new() { Name = "Stage" };

    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; set; }

    /// <summary>True when the pointer rests on something that a click would act on.</summary>
    public bool PointsAtControl => Router.Hovered is { AcceptsInput: true };

    internal IDevice Device { get; }

    internal FrameClock Clock { get; }

    internal MainThreadContext Context { get; }

    internal Scheduler Scheduler { get; } = new();

    internal SceneDirector Director { get; } = new();

    internal InputState Input { get; } = new();

    internal InputRouter Router { get; } = new();

    internal Renderer Renderer { get; } = new();

    internal Display Display { get; } = new();

    internal List<Tween> Tweens { get; } = [];

    /// <summary>Counts the nodes that have become active; a new one gets its first update in a later frame.</summary>
    internal int Enablings { get; set; }

    /// <summary>
    /// How long the host may sleep before the next frame, unless input or a posted callback wakes it; null when
    /// nothing is due at all, so that a still screen costs nothing until something happens.
    /// </summary>
    public TimeSpan? TimeToNextFrame
    {
        get
        {
            // A scene that was asked for is built and shown at once, not a frame later.
            if (Director.IsLoading)
                return TimeSpan.Zero;
            var frame = TimeSpan.FromSeconds(1.0 / TargetFrameRate);
            // A picture that changed in the frame's updates asks for one frame more, which goes on with what animates
            // in every frame; a change made by a waited step, such as the clock's next second, does not.
            if (Clock.FrameCount - lastBusyFrame < FramesBeforeRest || Clock.FrameCount == lastChangedFrame)
                return frame;
            var due = Min(Scheduler.TimeToNextStep(Clock), Preferences.TimeToSave);
            return due is null ? null : due < frame ? frame : due;
        }
    }

    /// <summary>True while input is queued for a later frame.</summary>
    public bool HasQueuedInput => Input.HasQueuedEvents;

    public void Enqueue(InputEvent inputEvent) => Input.Enqueue(inputEvent);

    /// <summary>Tells the size of the drawing surface in pixels; the next frame fits itself to it.</summary>
    public void Resize(int width, int height) => Display.Request(width, height);

    /// <summary>Runs one frame.</summary>
    public void Tick() => RunOnLoop(() =>
    {
        Clock.Advance();
        Guard(Display.ApplyRequest);
        Guard(Director.LoadPending);
        bool hadInput = Input.BeginFrame();
        Guard(Router.Route);
        bool hadPosts = Context.RunPosted(this);

        ForEachActive(node => node.StartOnce());
        ForEachActive(node => node.Update());
        int beforeSteps = Renderer.Changes;
        Scheduler.RunDue(this, endOfFrame: false);
        int byDueSteps = Renderer.Changes - beforeSteps;
        foreach (var tween in Tweens.ToArray())
            Guard(tween.Advance);
        Tweens.RemoveAll(tween => !tween.IsActive);

        ForEachActive(node => node.StartOnce());
        ForEachActive(node => node.LateUpdate());
        int beforeSettling = Renderer.Changes;
        Guard(Renderer.SettleLayout);
        int bySettling = Renderer.Changes - beforeSettling;
        Scheduler.RunDue(this, endOfFrame: true);
        Guard(Preferences.SaveIfDue);

        if (hadInput || hadPosts || Tweens.Count > 0 || Director.IsLoading)
            lastBusyFrame = Clock.FrameCount;

        // What a due step changed, and the layout that follows from it, is shown in this frame and animates nothing,
        // unless the step woke a node, whose first update is yet to come.
        int byUpdates = Renderer.Changes - changesAfterLastFrame - byDueSteps - bySettling;
        if (byUpdates > 0 || Enablings != enablingsAfterLastFrame)
            lastChangedFrame = Clock.FrameCount;
        (changesAfterLastFrame, enablingsAfterLastFrame) = (Renderer.Changes, Enablings);
    });

    /// <summary>Repaints what changed since the last call onto a canvas that kept its pixels.</summary>
    /// <returns>The repainted areas; none when nothing changed.</returns>
    public IReadOnlyList<SKRectI> Paint(SKCanvas canvas, bool everything = false) =>
        Renderer.Paint(this, canvas, everything);

    /// <summary>Runs code as a frame's callbacks run: whatever it awaits resumes in a later frame.</summary>
    public void RunOnLoop(Action action)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    public void Dispose()
    {
        RunOnLoop(Stage.Destroy);
        Guard(Preferences.SaveQuietly);
        if (current == this)
            current = null;
    }

    internal void Guard(Action callback) => Guard(callback, static action => action());

    internal void Guard<T>(T target, Action<T> callback)
    {
        try
        {
            callback(target);
        }
        catch (Exception error)
        {
            onError(error);
        }
    }

    private static TimeSpan? Min(TimeSpan? a, TimeSpan? b) => a is null ? b : b is null ? a : a < b ? a : b;

    private void ForEachActive(Action<Node> step)
    {
        visited.Clear();
        Stage.CollectActive(visited);
        foreach (var node in visited)
        {
            if (node.IsActiveInScene)
                Guard(node, step);
        }
    }
}
