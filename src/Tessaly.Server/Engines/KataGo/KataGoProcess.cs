using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessaly.Server.Engines.KataGo;

/// <summary>One KataGo process and its open queries, which it answers in any order.</summary>
internal sealed class KataGoProcess : IDisposable
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(30);

    // Loading a model takes long, and on a graphics card the first start also tunes itself.
    private static readonly TimeSpan GraceAtStart = TimeSpan.FromMinutes(5);

    private readonly ConcurrentDictionary<string, TaskCompletionSource<EngineAnswer>> open = new();
    private readonly EngineProcess process;
    private readonly TimeProvider clock;
    private readonly Action<string> log;
    private volatile Exception? ending;
    private volatile bool hasAnswered;
    private long lastId;

    public KataGoProcess(EngineProcess process, TimeProvider clock, Action<string> log)
    {
        this.process = process;
        this.clock = clock;
        this.log = log;
        _ = Task.Run(ListenAsync);
    }

    public bool HasEnded => ending is not null;

    public async Task<EngineAnswer> AskAsync(JsonObject query, TimeSpan maxTime, CancellationToken cancellation)
    {
        // Players choose their own ids, so two of them could choose the same.
        var id = $"q{Interlocked.Increment(ref lastId)}";
        query["id"] = id;
        var answer = open[id] = new(TaskCreationOptions.RunContinuationsAsynchronously);
        if (ending is { } reason)
            throw reason;

        // The queries ahead of this one may each use their time as well.
        var patience = maxTime * open.Count + (hasAnswered ? Grace : GraceAtStart);
        var exchange = WatchAsync(answer.Task.WaitAsync(patience, clock));
        _ = SendAsync(query.ToJsonString());
        return await exchange.WaitAsync(cancellation);
    }

    public void Dispose() => End(new IOException("KataGo was stopped."));

    // Goes on when the player has left: a hung engine has to be found out before the next one asks.
    private async Task<EngineAnswer> WatchAsync(Task<EngineAnswer> answer)
    {
        try
        {
            return await answer;
        }
        catch (TimeoutException)
        {
            var hung = new TimeoutException("KataGo did not answer in time.");
            End(hung);
            throw hung;
        }
    }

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
            hasAnswered = true;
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
        foreach (var answer in open.Values)
            answer.TrySetException(ending!);
    }
}
