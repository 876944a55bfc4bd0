using System.ComponentModel;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessaly.Server.Storage;
using Tessaly.Wire;

namespace Tessaly.Server.Engines.KataGo;

/// <summary>
/// KataGo's analysis engine: a process for each model and board size in use, started at its first query and stopped
/// when it has been idle a while. Its network's buffers fit that size, which makes a small board's search quicker.
/// A model with which KataGo cannot start, or a program that cannot run, is given up at once, and the stand-in plays
/// the levels that it was for.
/// </summary>
/// <param name="extraPairs">The configuration's keys and JSON values, in turn, to add to every query.</param>
/// <param name="settingProblem">Gets the line that gives KataGo up, which names the setting to mend.</param>
internal sealed class KataGoEngine(
    string program,
    ServerSettings settings,
    string[] extraPairs,
    IGoEngine standIn,
    TimeProvider clock,
    ServerLog log,
    Action<string> settingProblem)
    : IGoEngine, IDisposable
{
    /// <summary>How long a process may wait for its next query before it is stopped.</summary>
    public static readonly TimeSpan IdleTime = TimeSpan.FromMinutes(10);

    private const int AnalysisThreads = 2;

    private readonly Dictionary<(string Model, int Size), Slot> slots = [];
    private readonly Lock gate = new();

    // The models given up, and null for the program itself.
    private readonly HashSet<string?> cannotRun = [];
    private bool disposed;

    /// <summary>
    /// The queries that one process's analysis threads search at once. Each model and board size has a process of its
    /// own, so a small board's query never waits for a search on a large one.
    /// </summary>
    public int Capacity { get; } = ReadAnalysisThreads(settings.KataGoConfigFile);

    public string WorkerFor(EngineQuery query) => $"{query.BoardSize} {ModelFor(query.Level).Model}";

    public bool CanPlay => standIn.CanPlay || CanPlayItself;

    public async Task<bool> CanPlayAsync() => CanPlayItself || await standIn.CanPlayAsync();

    public async Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
    {
        var (model, steps) = ModelFor(query.Level);
        if (TryTake(model, query.BoardSize, out var cannotStart) is { } slot)
        {
            try
            {
                var (json, strays) = Build(query, steps);
                var reply = query.IncludeOwnership
                    ? await CountAsync(slot.Process, query, json, cancellation)
                    : await slot.Process.AskAsync(json, query.MaxTime, cancellation);
                if (strays)
                    KataGoLevels.Stray(reply.Json, steps, query.BoardSize, Random.Shared.NextDouble);
                return reply;
            }
            catch (KataGoCannotRunException error)
            {
                await GiveUpAsync(model, error.Message);
            }
            finally
            {
                Release(slot);
            }
        }
        else if (cannotStart is not null)
        {
            await GiveUpAsync(null, cannotStart);
        }

        // Without a stand-in that plays, its refusal tells the player enough.
        var answer = await standIn.AnalyseAsync(query, cancellation);
        if (standIn.CanPlay)
            answer.Json["notice"] = EngineNotice.KataGoFailed;
        return answer;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (var slot in slots.Values)
                slot.Stop();
            slots.Clear();
        }

        (standIn as IDisposable)?.Dispose();
    }

    /// <summary>
    /// A count or an estimate: the mean of KataGo's ownership and lead with either colour to move, each half the time,
    /// side by side. KataGo gives the side to move what its move is worth, and who owns a point must hang on the stones
    /// alone. Both answers are black's, as the server has KataGo report them.
    /// </summary>
    private static async Task<EngineAnswer> CountAsync(
        KataGoProcess process,
        EngineQuery query,
        JsonObject json,
        CancellationToken cancellation)
    {
        var half = query.MaxTime / 2;
        json["overrideSettings"]!["maxTime"] = half.TotalSeconds;
        var otherTurn = json.DeepClone().AsObject();
        otherTurn["moves"] = ToJson(WithTheOtherToMove(query));
        var answers = await Task.WhenAll(
            process.AskAsync(json, half, cancellation),
            process.AskAsync(otherTurn, half, cancellation));

        var (asAsked, other) = (answers[0].Json, answers[1].Json);
        if (asAsked["error"] is not null || other["error"] is not null)
            return answers.First(answer => answer.Json["error"] is not null);

        if (asAsked["ownership"] is JsonArray ownership && other["ownership"] is JsonArray otherOwnership &&
            ownership.Count == otherOwnership.Count)
        {
            asAsked["ownership"] = new JsonArray(
                [.. ownership.Zip(otherOwnership, (one, two) => JsonValue.Create(Mean(one, two)))]);
        }

        if (asAsked["rootInfo"] is JsonObject root && other["rootInfo"] is JsonObject otherRoot)
        {
            foreach (var field in new[] { "scoreLead", "winrate" })
            {
                if (root[field] is { } value && otherRoot[field] is { } otherValue)
                    root[field] = Mean(value, otherValue);
            }
        }

        return answers[0];
    }

    private static double Mean(JsonNode? one, JsonNode? two) => ((double)one! + (double)two!) / 2;

    /// <summary>
    /// The same stones with the other colour to move: without the last move if it is a pass, as the position before it
    /// has the same stones, and otherwise with a pass of the side to move. So a position and the one that it hands the
    /// turn to make the same pair, and count the same. KataGo's analysis searches on after two passes as after none,
    /// giving the side to move its due there too, so a finished game's count is asked as any other's.
    /// </summary>
    private static IEnumerable<EngineMove> WithTheOtherToMove(EngineQuery query) =>
        query.Moves is [.., { Point: EngineMove.Pass }]
            ? query.Moves.SkipLast(1)
            : query.Moves.Append(new EngineMove(query.ToPlay, EngineMove.Pass));

    private bool CanPlayItself
    {
        get
        {
            lock (gate)
            {
                var models = settings.KataGoLevelModels.Values.Append(settings.KataGoModel).OfType<string>();
                return !cannotRun.Contains(null) && models.Any(model => !cannotRun.Contains(model));
            }
        }
    }

    private static JsonArray ToJson(IEnumerable<EngineMove> moves) =>
        [.. moves.Select(JsonNode (move) => new JsonArray(move.Colour, move.Point))];

    /// <summary>The level's model, and how many steps the level lies below the level that the model is for.</summary>
    private (string Model, int Steps) ModelFor(int level)
    {
        if (settings.KataGoLevelModels.GetValueOrDefault(level) is { } own)
            return (own, 0);

        var steps = KataGoLevels.StepsBelowTop(level);
        if (settings.KataGoModel is { } shared)
            return (shared, steps);

        var nearest = settings.KataGoLevelModels.MinBy(model => Math.Abs((long)model.Key - level));
        return (nearest.Value, Math.Max(0, steps - KataGoLevels.StepsBelowTop(nearest.Key)));
    }

    /// <summary>The process for the model and size, started if need be; none once KataGo was given up for them.</summary>
    /// <param name="cannotStart">Why the program could not be started just now, if that is why there is none.</param>
    private Slot? TryTake(string model, int size, out string? cannotStart)
    {
        cannotStart = null;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (cannotRun.Contains(null) || cannotRun.Contains(model))
                return null;

            if (!slots.TryGetValue((model, size), out var slot) || slot.Process.HasEnded)
            {
                slot?.Stop();
                log($"Starting KataGo for {size} × {size} with {model}", important: true);
                var buffers = $"maxBoardXSizeForNNBuffer={size},maxBoardYSizeForNNBuffer={size}";
                EngineProcess process;
                try
                {
                    process = new EngineProcess(
                        program, "analysis", "-model", model, "-config", settings.KataGoConfigFile ?? WriteConfig(),
                        "-override-config", $"reportAnalysisWinratesAs=BLACK,{buffers}", "-quit-without-waiting");
                }
                catch (Win32Exception error)
                {
                    cannotStart = $"{ProgramSetting} ({program}) cannot be run: {error.Message}";
                    return null;
                }

                var kataGo = new KataGoProcess(process, clock, log, Unready(model));
                slots[(model, size)] = slot = new Slot(kataGo, (model, size));
            }

            slot.Users++;
            slot.IdleTimer?.Dispose();
            slot.IdleTimer = null;
            return slot;
        }
    }

    private void Release(Slot slot)
    {
        lock (gate)
        {
            if (--slot.Users == 0 && !disposed)
                slot.IdleTimer = clock.CreateTimer(_ => StopIfIdle(slot), null, IdleTime, Timeout.InfiniteTimeSpan);
        }
    }

    private void StopIfIdle(Slot slot)
    {
        lock (gate)
        {
            if (slot.Users > 0 || disposed || slots.GetValueOrDefault(slot.Key) != slot)
                return;

            // A player who left has stopped waiting, but the engine may still be searching for them.
            if (!slot.Process.IsIdle)
            {
                slot.IdleTimer?.Change(IdleTime, Timeout.InfiniteTimeSpan);
                return;
            }

            log(
                $"Stopping KataGo for {slot.Key.Size} × {slot.Key.Size}, idle for {IdleTime.TotalMinutes} minutes",
                important: true);
            slots.Remove(slot.Key);
            slot.Stop();
        }
    }

    private string ProgramSetting =>
        settings.KataGo == new ServerSettings("").KataGo ? "katago, found on the search path," : "TESSALY_KATAGO";

    /// <summary>
    /// Says once, in the log, that KataGo cannot play with the model, or at all for none, and whether GNU Go can play in
    /// its place, which may only now be found out.
    /// </summary>
    private async Task GiveUpAsync(string? model, string reason)
    {
        lock (gate)
        {
            if (!cannotRun.Add(model))
                return;
        }

        var instead = await standIn.CanPlayAsync() ? "GNU Go plays in its place" : "and no other engine can play";
        var levels = model is null ? "" : $" at the levels of {model}";
        settingProblem($"KataGo cannot play: {reason} It is not started again{levels}, {instead}.");
    }

    /// <summary>What to check when KataGo ends while it loads this model.</summary>
    private string Unready(string model)
    {
        var config = settings.KataGoConfigFile is { } file
            ? $", and that TESSALY_KATAGO_CONFIG ({file}) is a configuration of this KataGo"
            : "";
        return $"check that {ModelSetting(settings, model)} ({model}) is a model of this KataGo, not another file{config}.";
    }

    /// <summary>The setting that names the model.</summary>
    internal static string ModelSetting(ServerSettings settings, string model) => model == settings.KataGoModel
        ? "TESSALY_KATAGO_MODEL"
        : $"TESSALY_KATAGO_MODEL_{settings.KataGoLevelModels.First(level => level.Value == model).Key}";

    private static int ReadAnalysisThreads(string? configFile)
    {
        var line = configFile is null || !File.Exists(configFile)
            ? null
            : Regex.Match(File.ReadAllText(configFile), @"^\s*numAnalysisThreads\s*=\s*(\d+)", RegexOptions.Multiline);
        return line is { Success: true } && int.TryParse(line.Groups[1].Value, out var threads) && threads > 0
            ? threads
            : AnalysisThreads;
    }

    private string WriteConfig()
    {
        var searchThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var config = $"""
            # Written by the server whenever it starts KataGo. Name a file of your own in TESSALY_KATAGO_CONFIG.
            numAnalysisThreads = {AnalysisThreads}
            numSearchThreadsPerAnalysisThread = {searchThreads}
            nnMaxBatchSize = {2 * searchThreads}

            """;

        // Another process may be reading the file just now.
        var path = Path.Combine(settings.Folder, "katago.cfg");
        PrivateFile.Write(path, Encoding.UTF8.GetBytes(config), overwrite: true);
        return path;
    }

    /// <summary>The query for KataGo, and whether its answer may be turned to a stray.</summary>
    private (JsonObject Query, bool Strays) Build(EngineQuery query, int steps)
    {
        var json = new JsonObject
        {
            ["moves"] = ToJson(query.Moves),
            ["rules"] = query.Rules,
            ["komi"] = query.Komi,
            ["boardXSize"] = query.BoardSize,
            ["boardYSize"] = query.BoardSize,
            ["maxVisits"] = KataGoLevels.Visits(query.MaxVisits, steps),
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
        var overrides = (json["overrideSettings"] ??= new JsonObject()).AsObject();
        overrides["maxTime"] = maxTime;

        // A level that strays plays a move of its own choosing, so it needs the network's view of every point.
        var strays = KataGoLevels.StrayShare(steps) > 0 && !query.IncludeOwnership && !query.WantsVariations &&
            json.TryAdd("includePolicy", true);
        return (json, strays);
    }

    private sealed class Slot(KataGoProcess process, (string Model, int Size) key)
    {
        public KataGoProcess Process { get; } = process;
        public (string Model, int Size) Key { get; } = key;

        /// <summary>Queries that have taken this process and not yet given it back.</summary>
        public int Users { get; set; }

        public ITimer? IdleTimer { get; set; }

        public void Stop()
        {
            IdleTimer?.Dispose();
            Process.Dispose();
        }
    }
}
