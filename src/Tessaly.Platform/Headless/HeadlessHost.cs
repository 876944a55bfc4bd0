using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using SkiaSharp;

namespace Tessaly.Platform.Headless;

/// <summary>
/// Runs an application with no window: frames happen only when asked for, on a clock that is stepped by hand, and
/// draw the pixels that a window would show. What a callback throws is thrown on to the caller.
/// </summary>
public partial class HeadlessHost : IDisposable
{
    public static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);

    private const int UnpacedFrames = 600;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Action<TimeSpan> advanceClock;
    private readonly List<Exception> errors = [];
    private SKSurface surface = null!;
    private bool surfaceIsNew;

    /// <param name="advanceClock">Moves <paramref name="clock"/> forward.</param>
    public HeadlessHost(
        string dataFolder, TimeProvider clock, Action<TimeSpan> advanceClock, int width = 540, int height = 960)
    {
        this.advanceClock = advanceClock;
        App = new App(Device, clock, dataFolder, errors.Add);
        App.Mixer.Started += clip => PlayedSounds.Add(clip.Name);
        SetSize(width, height);
    }

    public App App { get; }

    public HeadlessDevice Device { get; } = new();

    public List<string> PlayedSounds { get; } = [];

    /// <summary>
    /// While this holds, <see cref="Until"/> runs frames without moving the clock. It lets real sockets take their
    /// time without tripping a time-out that is measured on the stepped clock.
    /// </summary>
    public Func<bool> HoldClockWhile { get; set; } = () => false;

    public void Resize(int width, int height)
    {
        SetSize(width, height);
        Step();
    }

    /// <summary>Runs frames of a sixtieth of a second.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Step(HoldClockWhile() ? TimeSpan.Zero : FrameTime);
    }

    /// <summary>Runs one frame, however long.</summary>
    public void Step(TimeSpan elapsed)
    {
        advanceClock(elapsed);
        App.Tick();
        ThrowErrors();
    }

    /// <summary>Lets time pass, frame by frame, whatever is being waited for.</summary>
    public void Pass(double seconds)
    {
        for (var left = TimeSpan.FromSeconds(seconds); left > TimeSpan.Zero; left -= FrameTime)
            Step(left < FrameTime ? left : FrameTime);
    }

    /// <summary>Runs frames until the condition holds, or fails after a minute of real time.</summary>
    public void Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        long began = Stopwatch.GetTimestamp();
        for (int frame = 0; !condition(); frame++)
        {
            CheckPatience(began, what);

            // What takes this long waits for another thread, and the clock should not run away meanwhile.
            if (HoldClockWhile() || frame > UnpacedFrames)
                Device.WaitForWake(FrameTime);
            Step();
        }
    }

    /// <summary>
    /// Rests as a window's loop does until another thread posts a callback, then runs one frame of the given length,
    /// in which that callback arrives; until the condition holds, or fails after a minute of real time.
    /// </summary>
    public void StepWhenPosted(TimeSpan frame, Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        long began = Stopwatch.GetTimestamp();
        while (!condition())
        {
            CheckPatience(began, what);
            if (App.Context.HasPosts)
                Step(frame);
            else
                Device.WaitForWake(FrameTime);
        }
    }

    /// <summary>Calls application code as a frame would.</summary>
    public void Run(Action action)
    {
        App.RunOnLoop(action);
        ThrowErrors();
    }

    /// <summary>Starts asynchronous application code and runs frames until it ends.</summary>
    public T Await<T>(Func<Task<T>> start)
    {
        Task<T> task = null!;
        Run(() => task = start());
        Until(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Brings the picture up to date, as a window does after each frame.</summary>
    /// <returns>The areas that were repainted.</returns>
    public IReadOnlyList<SKRectI> Paint(bool everything = false)
    {
        var damage = App.Paint(surface.Canvas, everything || surfaceIsNew);
        surfaceIsNew = false;
        ThrowErrors();
        return damage;
    }

    /// <summary>A copy of the present picture.</summary>
    public SKBitmap Snapshot()
    {
        Paint();
        using var image = surface.Snapshot();
        return SKBitmap.FromImage(image);
    }

    public void SavePng(string path)
    {
        using var picture = Snapshot();
        using var png = picture.Encode(SKEncodedImageFormat.Png, 100);
        AtomicFile.Write(path, png.AsSpan());
    }

    public virtual void Dispose()
    {
        App.Dispose();
        surface.Dispose();
        GC.SuppressFinalize(this);
        ThrowErrors();
    }

    private void CheckPatience(long began, string what)
    {
        if (Stopwatch.GetElapsedTime(began) > Patience)
            throw new TimeoutException($"Never happened: {what}\nOn screen: {string.Join(" | ", VisibleTexts())}");
    }

    private void SetSize(int width, int height)
    {
        surface?.Dispose();
        surface = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        surfaceIsNew = true;
        App.Resize(width, height);
    }

    private void ThrowErrors()
    {
        if (errors is not [var first, ..])
            return;
        errors.Clear();
        ExceptionDispatchInfo.Throw(first);
    }
}
