namespace Tessaly.Server.Engines.GnuGo;

/// <summary>
/// A few GNU Go processes, started as they are needed. Each thinks about one thing at a time. Each board size has
/// places of its own, so that a small board's move never waits for the long thought of a large one.
/// </summary>
internal sealed class GnuGoPool(string program, TimeProvider clock) : IDisposable
{
    private readonly Dictionary<int, SemaphoreSlim> places = [];
    private readonly HashSet<EngineProcess> all = [];
    private readonly Stack<EngineProcess> idle = [];
    private readonly Lock gate = new();
    private bool disposed;

    /// <summary>The processes that may think at once about one board size.</summary>
    public static int Size { get; } = Math.Clamp(Environment.ProcessorCount, 1, 4);

    /// <summary>Lends a process to the work. One that dies, hangs or is left in mid-thought is not used again.</summary>
    /// <param name="query">The query that the work is for. The engine may be silent for its time limit, and a few
    /// seconds more, while it works.</param>
    public async Task<T> UseAsync<T>(EngineQuery query, Func<GtpSession, Task<T>> work, CancellationToken cancellation)
    {
        SemaphoreSlim sizePlaces;
        lock (gate)
        {
            if (!places.TryGetValue(query.BoardSize, out sizePlaces!))
                places[query.BoardSize] = sizePlaces = new SemaphoreSlim(Size);
        }

        await sizePlaces.WaitAsync(cancellation);
        EngineProcess? process = null;
        SilenceWatch? watch = null;
        try
        {
            process = Take();
            watch = new SilenceWatch(process, clock);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(watch.Hung, cancellation);
            using (watch.Expect(query.MaxTime))
                return await work(new GtpSession(process, either.Token));
        }
        catch (Exception error) when (error is not GtpRefusedException)
        {
            Discard(process, alsoIdle: !cancellation.IsCancellationRequested);
            process = null;
            if (watch?.Hung.IsCancellationRequested == true)
                throw new TimeoutException("GNU Go did not answer in time.");
            throw;
        }
        finally
        {
            watch?.Dispose();
            GiveBack(process);
            sizePlaces.Release();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (var process in all)
                process.Dispose();
        }
    }

    private EngineProcess Take()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!idle.TryPop(out var process))
                all.Add(process = new EngineProcess(program, "--mode", "gtp", "--never-resign"));
            return process;
        }
    }

    private void GiveBack(EngineProcess? process)
    {
        lock (gate)
        {
            if (process is not null)
                idle.Push(process);
        }
    }

    // Whatever ended one process may have ended the idle ones too, and the second attempt must get a fresh one.
    private void Discard(EngineProcess? failed, bool alsoIdle)
    {
        lock (gate)
        {
            do
            {
                if (failed is not null && all.Remove(failed))
                    failed.Dispose();
            }
            while (alsoIdle && idle.TryPop(out failed));
        }
    }
}
