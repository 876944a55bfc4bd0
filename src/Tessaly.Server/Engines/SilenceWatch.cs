namespace Tessaly.Server.Engines;

/// <summary>
/// Finds an engine that has hung: one that holds work and has said nothing for longer than the time limit of its
/// longest query and a few seconds more, counted from its last line, or from when it was given work while idle.
/// </summary>
internal sealed class SilenceWatch : IDisposable
{
    /// <summary>What an engine may take beyond a query's time limit to write its answer.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly EngineProcess process;
    private readonly TimeProvider clock;
    private readonly CancellationTokenSource hung = new();
    private readonly List<TimeSpan> open = [];
    private readonly Lock gate = new();
    private ITimer? timer;
    private TimeSpan starting;
    private long since;
    private bool disposed;

    /// <param name="starting">The silence allowed, beyond the work's, until <see cref="Ready"/> is called.</param>
    public SilenceWatch(EngineProcess process, TimeProvider clock, TimeSpan starting = default)
    {
        (this.process, this.clock, this.starting) = (process, clock, starting);
        process.Spoke += OnSpoke;
    }

    /// <summary>Cancelled once the engine is found hung.</summary>
    public CancellationToken Hung => hung.Token;

    /// <summary>The engine has work that should take at most this long; dispose of the result when done.</summary>
    public IDisposable Expect(TimeSpan maxTime)
    {
        lock (gate)
        {
            if (open.Count == 0)
                since = clock.GetTimestamp();
            open.Add(maxTime);
            Arm();
        }

        return new Expectation(this, maxTime);
    }

    /// <summary>The engine has started, and from now on has only its work's time.</summary>
    /// <returns>Whether it was not ready before.</returns>
    public bool Ready()
    {
        lock (gate)
        {
            var wasStarting = starting > TimeSpan.Zero;
            starting = TimeSpan.Zero;
            Arm();
            return wasStarting;
        }
    }

    public void Dispose()
    {
        process.Spoke -= OnSpoke;
        lock (gate)
        {
            disposed = true;
            timer?.Dispose();
        }
    }

    private void OnSpoke(string line)
    {
        lock (gate)
        {
            since = clock.GetTimestamp();
            Arm();
        }
    }

    private void Done(TimeSpan maxTime)
    {
        lock (gate)
        {
            open.Remove(maxTime);
            Arm();
        }
    }

    private void Arm()
    {
        if (disposed || hung.IsCancellationRequested)
            return;

        var due = Timeout.InfiniteTimeSpan;
        if (open.Count > 0)
        {
            var allowed = open.Max() + Grace + starting - clock.GetElapsedTime(since);
            due = allowed > TimeSpan.Zero ? allowed : TimeSpan.Zero;
        }

        // The first timer is made when there is first work, so that a clock stepped by hand sees the watch begin.
        if (timer is null && due != Timeout.InfiniteTimeSpan)
            timer = clock.CreateTimer(_ => OnSilence(), null, due, Timeout.InfiniteTimeSpan);
        else
            timer?.Change(due, Timeout.InfiniteTimeSpan);
    }

    private void OnSilence()
    {
        lock (gate)
        {
            if (disposed || open.Count == 0)
                return;

            // A timer may fire a little early by a finer clock, and the engine may have spoken meanwhile.
            if (open.Max() + Grace + starting > clock.GetElapsedTime(since))
            {
                Arm();
                return;
            }
        }

        hung.Cancel();
    }

    private sealed class Expectation(SilenceWatch watch, TimeSpan maxTime) : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0)
                watch.Done(maxTime);
        }
    }
}
