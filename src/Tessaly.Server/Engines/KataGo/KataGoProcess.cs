using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessaly.Server.Engines.KataGo;

/// <summary>One KataGo process and its open queries, which it answers in any order.</summary>
internal sealed class KataGoProcess : IDisposable
{
    // Loading a model takes long, and on a graphics card the first start also tunes itself.
    private static readonly TimeSpan Starting = TimeSpan.FromMinutes(5);
    private const string ReadyLine = "ready to begin handling requests";

    private readonly ConcurrentDictionary<string, TaskCompletionSource<EngineAnswer>> open = new();
    private readonly EngineProcess process;
    private readonly SilenceWatch watch;
    private readonly ServerLog log;
    private readonly string unready;
    private volatile Exception? ending;
    private volatile bool ready;
    private long lastId;

    /// <param name="unready">What to check when it ends before it is ready, which is most often a setting.</param>
    public KataGoProcess(EngineProcess process, TimeProvider clock, ServerLog log, string unready)
    {
        this.process = process;
        this.log = log;
        this.unready = unready;
        watch = new SilenceWatch(process, clock, Starting);
        watch.Hung.Register(() => End(new TimeoutException("KataGo did not answer in time.")));
        process.Spoke += line =>
        {
            if (!line.EndsWith(ReadyLine, StringComparison.Ordinal))
                return;
            ready = true;
            if (watch.Ready())
                log("KataGo is ready.", important: true);
        };
        _ = Task.Run(ListenAsync);
    }

    public bool HasEnded => ending is not null;

    /// <summary>It has ended, or no query is open, not even one whose player has stopped waiting.</summary>
    public bool IsIdle => HasEnded || open.IsEmpty;

    public async Task<EngineAnswer> AskAsync(JsonObject query, TimeSpan maxTime, CancellationToken cancellation)
    {
        // Players choose their own ids, so two of them could choose the same.
        var id = $"q{Interlocked.Increment(ref lastId)}";
        query["id"] = id;
        var answer = open[id] = new(TaskCreationOptions.RunContinuationsAsynchronously);
        if (ending is { } reason)
            throw reason;

        // Watched on when the player has left: a hung engine has to be found out before the next one asks.
        var expected = watch.Expect(maxTime);
        _ = answer.Task.ContinueWith(_ => expected.Dispose(), TaskScheduler.Default);
        _ = SendAsync(query.ToJsonString());
        return await answer.Task.WaitAsync(cancellation);
    }

    public void Dispose() => End(new IOException("KataGo was stopped."));

    private async Task SendAsync(string line)
    {
        try
        {
            await process.WriteLineAsync(line, CancellationToken.None);
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            // The process has ended. The listener fails the open queries, and can say why.
        }
    }

    private async Task ListenAsync()
    {
        try
        {
            while (true)
                OnLine(await process.ReadLineAsync(CancellationToken.None));
        }
        catch (Exception error)
        {
            // KataGo that cannot load its model says so on its errors and exits, so its words alone seldom name
            // the setting. Such a KataGo would only end so again; the engine says so once, and gives up on it.
            if (!ready && ending is null && error is EngineEndedException { Stopped: false })
                error = new KataGoCannotRunException($"{error.Message} KataGo ended before it was ready: {unready}", error);

            // Ended by the server, it has its reason already; on its own, it may have no query to tell.
            else if (ending is null)
                log(error.Message, important: true);
            End(error);
        }
    }

    private void OnLine(string line)
    {
        // The engine warns on a line of its own before it answers; passed on, that line would read as a pass.
        if (Parse(line) is not { } json || json.ContainsKey("warning") || json["id"]?.ToString() is not { } id)
        {
            log($"KataGo says: {line}");
            return;
        }

        if (json["isDuringSearch"]?.GetValueKind() != JsonValueKind.True && open.TryRemove(id, out var answer))
        {
            answer.TrySetResult(json["error"] is { } error ? EngineAnswer.Error(error.ToString()) : new(json));
        }
    }

    private static JsonObject? Parse(string line)
    {
        try
        {
            return JsonNode.Parse(line) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void End(Exception reason)
    {
        Interlocked.CompareExchange(ref ending, reason, null);
        process.Dispose();
        watch.Dispose();
        foreach (var answer in open.Values)
            answer.TrySetException(ending!);
    }
}

/// <summary>KataGo ended on its own before it was ready, as it does with a setting that it cannot use.</summary>
internal sealed class KataGoCannotRunException(string message, Exception? cause = null) : IOException(message, cause);
