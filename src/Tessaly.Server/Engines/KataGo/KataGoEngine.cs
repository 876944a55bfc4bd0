using System.Text;
using System.Text.Json.Nodes;
using Tessaly.Server.Storage;

namespace Tessaly.Server.Engines.KataGo;

/// <summary>KataGo's analysis engine: one long-lived process for each model in use.</summary>
/// <param name="extraPairs">The configuration's keys and JSON values, in turn, to add to every query.</param>
internal sealed class KataGoEngine(
    string program, ServerSettings settings, string[] extraPairs, TimeProvider clock, Action<string> log)
    : IGoEngine, IDisposable
{
    private readonly Dictionary<string, KataGoProcess> processes = [];
    private readonly Lock gate = new();
    private bool disposed;

    public Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation) =>
        ProcessFor(ModelFor(query.Level)).AskAsync(Build(query), query.MaxTime, cancellation);

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (var process in processes.Values)
                process.Dispose();
        }
    }

    private static JsonArray ToJson(IEnumerable<EngineMove> moves) =>
        [.. moves.Select(move => new JsonArray(move.Colour, move.Point))];

    private string ModelFor(int level) =>
        settings.KataGoLevelModels.GetValueOrDefault(level)
        ?? settings.KataGoModel
        ?? settings.KataGoLevelModels.MinBy(model => Math.Abs((long)model.Key - level)).Value;

    private KataGoProcess ProcessFor(string model)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (processes.TryGetValue(model, out var running) && !running.HasEnded)
                return running;

            log($"Starting KataGo with {model}");
            var process = new EngineProcess(
                program, "analysis", "-model", model, "-config", settings.KataGoConfigFile ?? WriteConfig(),
                "-override-config", "reportAnalysisWinratesAs=BLACK", "-quit-without-waiting");
            return processes[model] = new KataGoProcess(process, clock, log);
        }
    }

    private string WriteConfig()
    {
        var searchThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var config = $"""
            # Written by the server whenever it starts KataGo. Name a file of your own in TESSALY_KATAGO_CONFIG.
            numAnalysisThreads = 2
            numSearchThreadsPerAnalysisThread = {searchThreads}
            nnMaxBatchSize = {2 * searchThreads}

            """;

        // Another model's process may be reading the file just now.
        var path = Path.Combine(settings.Folder, "katago.cfg");
        PrivateFile.Write(path, Encoding.UTF8.GetBytes(config), overwrite: true);
        return path;
    }

    private JsonObject Build(EngineQuery query)
    {
        var json = new JsonObject
        {
            ["moves"] = ToJson(query.Moves),
            ["rules"] = query.Rules,
            ["komi"] = query.Komi,
            ["boardXSize"] = query.BoardSize,
            ["boardYSize"] = query.BoardSize,
            ["maxVisits"] = query.MaxVisits,
            ["maxTime"] = query.MaxTime.TotalSeconds,
        };
        if (query.InitialStones.Count > 0)
            json["initialStones"] = ToJson(query.InitialStones);
        if (query.IncludeOwnership)
            json["includeOwnership"] = true;

        if (extraPairs.Length % 2 == 0)
        {
            foreach (var pair in extraPairs.Chunk(2))
                json[pair[0]] = JsonNode.Parse(pair[1]);
        }

        // At the top level, where the game puts it, KataGo ignores the time limit.
        var maxTime = json["maxTime"];
        json.Remove("maxTime");
        (json["overrideSettings"] ??= new JsonObject())["maxTime"] = maxTime;
        return json;
    }
}
