/*
 * Times engine moves of 1200 visits through a GameServer on loopback, then times KataGo processes
 * it starts itself. The 9-line game comes first because the later steps feed on it: the direct
 * processes are asked about its positions, and BesideLargeGamesAsync asks about mirrored ones
 * while three other players keep 19-line searches running. No figures come back, only a printed
 * reason, when the environment names no program and model or when the server's log does not report
 * KataGo as playing. An engine error is thrown and ends the measurement.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Tessaly.Server;
using Tessaly.Server.Tests.Support;
using Tessaly.Wire;

namespace Tessaly.Bench.Server;

/// <summary>KataGo's moves at the deepest effort, where TESSALY_KATAGO and TESSALY_KATAGO_MODEL name one.</summary>
internal static class KataGoFigures
{
    /// <summary>
    /// Sent with the direct queries as well as those through the server, so all the figures rest on
    /// the same search effort.
    /// </summary>
    private const int DeepestVisits = 1200;

    /// <summary>
    /// The inner call finishes all its measuring before the first figure is yielded, and it
    /// disposes its server on the way out, so the folder is no longer in use by that server when it
    /// is deleted.
    /// </summary>
    public static async IAsyncEnumerable<Figure> MeasureAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-bench-");
        try
        {
            // The lookup answers null for each name, so the machine's own environment does not
            // shape the settings; port 0 lets the system pick a free one.
            var settings = ServerSettings.FromEnvironment(folder.FullName, _ => null) with
            {
                Listen = new IPEndPoint(IPAddress.Loopback, 0),
            };
            foreach (var figure in await MeasureAsync(settings))
                yield return figure;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static async Task<Figure[]> MeasureAsync(ServerSettings settings)
    {
        // Read from the real environment here, as the settings were built with a lookup that finds
        // nothing.
        var program = Environment.GetEnvironmentVariable("TESSALY_KATAGO");
        var model = Environment.GetEnvironmentVariable("TESSALY_KATAGO_MODEL");
        if (string.IsNullOrWhiteSpace(program) || string.IsNullOrWhiteSpace(model))
        {
            Console.WriteLine("  KataGo: skipped, as TESSALY_KATAGO and TESSALY_KATAGO_MODEL do not name it");
            return [];
        }

        settings = settings with
        {
            KataGo = program,
            KataGoModel = model,
            KataGoConfigFile = Environment.GetEnvironmentVariable("TESSALY_KATAGO_CONFIG"),
        };
        var log = new List<string>();
        // The lock keeps a line logged from another thread from changing the list while it is
        // searched below.
        await using var server = await GameServer.StartAsync(settings, log: (line, _) => { lock (log) log.Add(line); });
        const string Plays = "KataGo plays: ";
        string? kataGo;
        // What follows the prefix is later started as the program of the direct processes. The
        // search runs once, so the line has to be logged by the time StartAsync returns.
        lock (log)
            kataGo = log.Find(line => line.StartsWith(Plays, StringComparison.Ordinal))?[Plays.Length..];
        if (kataGo is null)
        {
            Console.WriteLine("  KataGo: skipped, as it cannot play here; the server says: " + string.Join(" ", log));
            return [];
        }

        using var player = await new WirePlayer(server.Address, server.Certificate).JoinAsync("katago");
        // The 24 moves are kept for the later steps, which need at least 12 of them; of the
        // 19-line game only the times are used.
        var (small, smallGame) = await PlayAsync(player, 9, 24);
        var (large, _) = await PlayAsync(player, 19, 8);
        var (gentlest, strongest) = await BesideLargeGamesAsync(server, player, smallGame);

        // The same positions, asked directly of a process whose buffers fit 19 lines, as every size once had, and of
        // one whose buffers fit 9, in turn so that both share whatever else the machine is doing.
        var config = settings.KataGoConfigFile ?? Path.Combine(settings.Folder, "katago.cfg");
        using var wide = new DirectKataGo(kataGo, model, config, 19);
        using var fitted = new DirectKataGo(kataGo, model, config, 9);
        var (wideTimes, fittedTimes) = (new Timings(), new Timings());
        // A process can answer only once its model is loaded, so these untimed queries keep the
        // loading out of both medians.
        await wide.AskAsync(smallGame[..1]);
        await fitted.AskAsync(smallGame[..1]);
        for (var length = 1; length <= smallGame.Count; length++)
        {
            // The position after each move of the game, from 1 to 24 moves, is put to both
            // processes, which gives 24 pairs of times.
            var moves = smallGame[..length];
            await wideTimes.TimeAsync(() => wide.AskAsync(moves));
            await fittedTimes.TimeAsync(() => fitted.AskAsync(moves));
        }

        Console.WriteLine(FormattableString.Invariant(
            $"  (directly, a 9 × 9 move, median: {fittedTimes.Median.TotalSeconds:0.00} s with buffers for 9 lines, {wideTimes.Median.TotalSeconds:0.00} s with buffers for 19)"));
        // The share is a ratio of medians: 0.9 s with fitted buffers against 1.8 s with wide ones
        // gives 50 %.
        return
        [
            new("KataGo, 9 lines, deepest: a move, median of 24", small.Median.TotalSeconds, 1.5, "s"),
            new("KataGo, 19 lines, deepest: a move, median of 8", large.Median.TotalSeconds, 6, "s"),
            new("KataGo, 9 lines, deepest: share of the time with 19-line buffers", fittedTimes.Median / wideTimes.Median * 100, 60, "%"),
            new("KataGo, 9 lines, Level 5 beside three on 19: slowest of 12", gentlest.Percentile(100).TotalSeconds, 0.2, "s"),
            new("KataGo, 9 lines, Level 1 beside three on 19: median of 8", strongest.Median.TotalSeconds, 3.4, "s"),
        ];
    }

    /// <summary>
    /// Moves of the 9 × 9 game asked at the gentlest level and at the strongest, at the deepest effort, while three
    /// other players keep the 19-line process searching at full strength.
    /// </summary>
    private static async Task<(Timings Gentlest, Timings Strongest)> BesideLargeGamesAsync(
        GameServer server, WirePlayer player, List<string> smallGame)
    {
        var thinkers = await Task.WhenAll(Enumerable.Range(0, 3).Select(i =>
            new WirePlayer(server.Address, server.Certificate).JoinAsync($"nineteen-{i}")));
        using var stop = new CancellationTokenSource();
        // Reaches zero when each thinker has had its first answer; a game's count is 1 just once,
        // so no thinker signals twice.
        using var started = new CountdownEvent(thinkers.Length);
        var games = thinkers.Select(async thinker =>
        {
            List<string> game = [];
            // The stop is seen only between queries, so a search under way is still answered. The
            // limit of 200 moves ends a game that nobody stops.
            while (!stop.IsCancellationRequested && game.Count < 200)
            {
                var query = WirePlayer.Query("q", string.Join(", ", game), size: 19, visits: DeepestVisits);
                game.Add($"{"BW"[game.Count % 2]} {(await AskAsync(thinker, query)).moveInfos[0].move}");
                if (game.Count == 1)
                    started.Signal();
            }
        }).ToList();

        try
        {
            // Each has had an answer, so the 19-line process has its model loaded and goes on searching.
            await Task.Run(() => started.Wait());
            // The game's positions mirrored, one way for each level, so that no answer comes from KataGo's cache.
            var (gentlest, strongest) = (new Timings(), new Timings());
            // Strength 6 is what the game sends for Level 5 and 40 what it sends for Level 1, as
            // LevelMatches lists them.
            foreach (var (level, times, count, across) in new[] { (6, gentlest, 12, true), (40, strongest, 8, false) })
            {
                var mirrored = smallGame.Select(move => Mirror(move, across)).ToList();
                for (var length = 1; length <= count; length++)
                {
                    var query = WirePlayer.Query(
                        "q", string.Join(", ", mirrored[..length]), level: level, visits: DeepestVisits);
                    await times.TimeAsync(() => AskAsync(player, query));
                }
            }

            return (gentlest, strongest);
        }
        finally
        {
            // The order matters: the games must have ended before their players are disposed, or a
            // query still waiting would lose its connection. Awaiting them also brings out a
            // thinker's failure.
            await stop.CancelAsync();
            await Task.WhenAll(games);
            foreach (var thinker in thinkers)
                thinker.Dispose();
        }
    }

    /// <summary>Full strength against itself; the moves played and the time of each.</summary>
    private static async Task<(Timings Times, List<string> Game)> PlayAsync(WirePlayer player, int size, int moves)
    {
        var (times, game) = (new Timings(), new List<string>());
        // An untimed query on the empty board, so that the engine's start for this size is not
        // counted as a move.
        await AskAsync(player, WirePlayer.Query("warm", "", size: size, visits: DeepestVisits));
        while (game.Count < moves)
        {
            await times.TimeAsync(async () =>
            {
                // Each answer becomes part of the next query, so the moves must be asked in turn.
                // With two moves played the count is even, and the third is recorded as "B".
                var query = WirePlayer.Query("q", string.Join(", ", game), size: size, visits: DeepestVisits);
                game.Add($"{"BW"[game.Count % 2]} {(await AskAsync(player, query)).moveInfos[0].move}");
            });
        }

        return (times, game);
    }

    /// <summary>A move such as "B C4" on a 9-line board, from left to right or from top to bottom.</summary>
    private static string Mirror(string move, bool across)
    {
        // Board columns skip the letter I, so the ninth is J.
        const string Columns = "ABCDEFGHJ";
        // A point on 9 lines is exactly two characters; a longer move such as "pass" has no mirror
        // image and is returned as it is.
        if (move[2..] is not [var column, var row])
            return move;
        // "B C4" becomes "B G4" across, as C is third from the left and G third from the right,
        // and "B C6" otherwise, as '1' + '9' - '4' is '6'.
        return across
            ? $"{move[..2]}{Columns[^(Columns.IndexOf(column) + 1)]}{row}"
            : $"{move[..2]}{column}{(char)('1' + '9' - row)}";
    }

    /// <summary>
    /// Throws on an error answer, so that a refused query cannot pass as a very quick move.
    /// </summary>
    private static async Task<KatagoPacket> AskAsync(WirePlayer player, string query)
    {
        var answer = await player.AskEngineAsync(query);
        return answer.error is null ? answer : throw new InvalidOperationException(answer.error);
    }

    /// <summary>KataGo started as the server starts it, with buffers of a given size, asked one query at a time.</summary>
    private sealed class DirectKataGo : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Makes each id new within the process (d1, d2 and so on), so an answer can be matched to
        /// its query.
        /// </summary>
        private int lastId;

        public DirectKataGo(string program, string model, string config, int bufferSize)
        {
            // Given on the command line, these settings override the config file, so two processes
            // sharing one file can differ in buffer size alone.
            var overrides = "reportAnalysisWinratesAs=BLACK,"
                + $"maxBoardXSizeForNNBuffer={bufferSize},maxBoardYSizeForNNBuffer={bufferSize}";
            process = Process.Start(new ProcessStartInfo(
                program, ["analysis", "-model", model, "-config", config, "-override-config", overrides])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            // Standard error is redirected, so it must be read: once its pipe filled up, KataGo
            // would block on writing and stop answering.
            _ = process.StandardError.ReadToEndAsync();
        }

        /// <summary>
        /// Must not be called again before it returns, since two callers would take each other's
        /// lines from the one output stream.
        /// </summary>
        public async Task AskAsync(List<string> game)
        {
            var id = $"d{++lastId}";
            // Splits a move at its space: "B C4" becomes ["B","C4"], and "B pass" becomes
            // ["B","pass"].
            var moves = new JsonArray([.. game.Select(move => new JsonArray(move[..1], move[2..]))]);
            // The board is 9 × 9 whatever the buffer size, so the two processes do the same task.
            var query = new JsonObject
            {
                ["id"] = id,
                ["moves"] = moves,
                ["rules"] = "tromp-taylor",
                ["komi"] = 6.5,
                ["boardXSize"] = 9,
                ["boardYSize"] = 9,
                ["maxVisits"] = DeepestVisits,
                ["overrideSettings"] = new JsonObject { ["maxTime"] = 60 },
            };
            // The protocol is one JSON object a line; ToJsonString writes no line breaks by
            // default.
            await process.StandardInput.WriteLineAsync(query.ToJsonString());
            await process.StandardInput.FlushAsync();
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                var answer = JsonNode.Parse(line)!;
                // Checked before the id, so an error ends the wait even if it carries no id.
                if (answer["error"] is { } error)
                    throw new InvalidOperationException(error.ToString());
                // Warnings and reports from a search still running can bear the same id, so they
                // are passed over until the final answer comes.
                if (answer["id"]?.ToString() == id && answer["warning"] is null && answer["isDuringSearch"]?.GetValue<bool>() != true)
                    return;
            }

            // Reached when the output closes before the answer arrives.
            throw new IOException("KataGo has ended.");
        }

        public void Dispose()
        {
            // The process is ended outright and waited for, so it no longer takes machine time
            // from whatever is measured next.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
