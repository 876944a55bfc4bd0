using System.ComponentModel;

namespace Tessaly.Server.Engines.GnuGo;

/// <summary>
/// A few GNU Go processes, started as they are needed. Each thinks about one thing at a time. Each board size has
/// places of its own, so that a small board's move never waits for the long thought of a large one. A program that
/// cannot be run, or that ends or answers as no GNU Go would before it has ever been ready, is given up for good.
/// </summary>
/// <param name="cannotRun">Gets, once, why the program was given up.</param>
internal sealed class GnuGoPool(string program, TimeProvider clock, Action<string> cannotRun) : IDisposable
{
    // What a new process may take to answer its first command, when no query waits for it.
    private static readonly TimeSpan FirstAnswer = TimeSpan.FromSeconds(30);

    private readonly Dictionary<int, SemaphoreSlim> places = [];
    private readonly HashSet<EngineProcess> all = [];

    // Each has answered as GNU Go does.
    private readonly Stack<EngineProcess> idle = [];
    private readonly Lock gate = new();
    private Task<bool>? check;
    private bool disposed;
    private bool everReady;

    /// <summary>Why the program cannot play, once it has been given up.</summary>
    public string? GivenUp { get; private set; }

    /// <summary>The processes that may think at once about one board size.</summary>
    public static int Size { get; } = Math.Clamp(Environment.ProcessorCount, 1, 4);

    /// <summary>
    /// Whether the program can play: until one of its processes has answered, a process is started and asked, and
    /// then kept for the first query. One that gives no answer in time leaves the question open, which counts as yes.
    /// </summary>
    public Task<bool> CanPlayAsync()
    {
        lock (gate)
        {
            if (GivenUp is not null || everReady)
                return Task.FromResult(GivenUp is null);
            return check is { IsCompleted: false } ? check : check = Task.Run(CheckAsync);
        }
    }

    /// <summary>Lends a process to the work. One that dies, hangs or is left in mid-thought is not used again.</summary>
    /// <param name="query">The query that the work is for. The engine may be silent for its time limit, and a few
    /// seconds more, while it works.</param>
    /// <exception cref="GnuGoCannotRunException">The program was given up, now or before.</exception>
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
            (process, var fresh) = Take();
            watch = new SilenceWatch(process, clock);
            using var either = CancellationTokenSource.CreateLinkedTokenSource(watch.Hung, cancellation);
            using (watch.Expect(query.MaxTime))
            {
                var gtp = new GtpSession(process, either.Token);
                if (fresh)
                    await ProveAsync(gtp);
                return await work(gtp);
            }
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

    /// <summary>An idle process, or else a new one, which has yet to be proven.</summary>
    private (EngineProcess Process, bool Fresh) Take()
    {
        string reason;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (GivenUp is { } given)
                throw new GnuGoCannotRunException(given);
            if (idle.TryPop(out var process))
                return (process, false);

            try
            {
                all.Add(process = new EngineProcess(program, "--mode", "gtp", "--never-resign"));
                return (process, true);
            }
            catch (Win32Exception error)
            {
                reason = $"cannot be run: {error.Message}.";
            }
        }

        throw GiveUp(reason);
    }

    /// <summary>Asks a new process its name, which tells GNU Go from a program that ends or speaks otherwise.</summary>
    private async Task ProveAsync(GtpSession gtp)
    {
        string[] name;
        try
        {
            name = await gtp.AskAsync($"name");
        }
        catch (EngineEndedException error) when (!error.Stopped)
        {
            throw GiveUp($"ended before it was ready: {error.Message}");
        }
        catch (GtpRefusedException error)
        {
            throw GiveUp($"is not GNU Go: {error.Message}.");
        }
        catch (IOException error) when (error is not EngineEndedException)
        {
            throw GiveUp($"does not speak the Go Text Protocol as GNU Go does: {error.Message}");
        }

        if (name is not ["GNU", "Go", ..])
            throw GiveUp($"is not GNU Go: it gives its name as \"{string.Join(' ', name)}\".");
        lock (gate)
            everReady = true;
    }

    /// <summary>Gives the program up, unless one of its processes was ready before, which makes this one's end a mishap.</summary>
    private Exception GiveUp(string reason)
    {
        bool first;
        lock (gate)
        {
            if (everReady)
                return new IOException($"GNU Go {reason}");
            first = GivenUp is null;
            GivenUp ??= reason;
            reason = GivenUp;
        }

        if (first)
            cannotRun(reason);
        return new GnuGoCannotRunException(reason);
    }

    private async Task<bool> CheckAsync()
    {
        EngineProcess? process = null;
        try
        {
            (process, var fresh) = Take();
            if (fresh)
            {
                using var watch = new SilenceWatch(process, clock);
                using (watch.Expect(FirstAnswer))
                    await ProveAsync(new GtpSession(process, watch.Hung));
            }

            GiveBack(process);
        }
        catch (Exception error) when (error is not ObjectDisposedException)
        {
            // Given up, or not known yet: a process that hung, say, leaves it to the next query.
            Discard(process, alsoIdle: false);
        }

        return GivenUp is null;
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

/// <summary>The program named for GNU Go cannot play; the message says why.</summary>
internal sealed class GnuGoCannotRunException(string message) : IOException(message);
