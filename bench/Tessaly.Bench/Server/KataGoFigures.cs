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
    private const int DeepestVisits = 1200;

    public static async IAsyncEnumerable<Figure> MeasureAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-bench-");
        try
        {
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
        await using var server = await GameServer.StartAsync(settings, log: (line, _) => { lock (log) log.Add(line); });
        const string Plays = "KataGo plays: ";
        string? kataGo;
        lock (log)
            kataGo = log.Find(line => line.StartsWith(Plays, StringComparison.Ordinal))?[Plays.Length..];
        if (kataGo is null)
        {
            Console.WriteLine("  KataGo: skipped, as it cannot play here; the server says: " + string.Join(" ", log));
            return [];
        }

        using var player = await new WirePlayer(server.Address, server.Certificate).JoinAsync("katago");
        var (small, smallGame) = await PlayAsync(player, 9, 24);
        var (large, _) = await PlayAsync(player, 19, 8);

        // The same positions, asked directly of a process whose buffers fit 19 lines, as every size once had, and of
        // one whose buffers fit 9, in turn so that both share whatever else the machine is doing.
        var config = settings.KataGoConfigFile ?? Path.Combine(settings.Folder, "katago.cfg");
        using var wide = new DirectKataGo(kataGo, model, config, 19);
        using var fitted = new DirectKataGo(kataGo, model, config, 9);
        var (wideTimes, fittedTimes) = (new Timings(), new Timings());
        await wide.AskAsync(smallGame[..1]);
        await fitted.AskAsync(smallGame[..1]);
        for (var length = 1; length <= smallGame.Count; length++)
        {
            var moves = smallGame[..length];
            await wideTimes.TimeAsync(() => wide.AskAsync(moves));
            await fittedTimes.TimeAsync(() => fitted.AskAsync(moves));
        }

        Console.WriteLine(FormattableString.Invariant(
            $"  (directly, a 9 × 9 move, median: {fittedTimes.Median.TotalSeconds:0.00} s with buffers for 9 lines, {wideTimes.Median.TotalSeconds:0.00} s with buffers for 19)"));
        return
        [
            new("KataGo, 9 lines, deepest: a move, median of 24", small.Median.TotalSeconds, 1.5, "s"),
            new("KataGo, 19 lines, deepest: a move, median of 8", large.Median.TotalSeconds, 6, "s"),
            new("KataGo, 9 lines, deepest: share of the time with 19-line buffers", fittedTimes.Median / wideTimes.Median * 100, 60, "%"),
        ];
    }

    /// <summary>Full strength against itself; the moves played and the time of each.</summary>
    private static async Task<(Timings Times, List<string> Game)> PlayAsync(WirePlayer player, int size, int moves)
    {
        var (times, game) = (new Timings(), new List<string>());
        await AskAsync(player, WirePlayer.Query("warm", "", size: size, visits: DeepestVisits));
        while (game.Count < moves)
        {
            await times.TimeAsync(async () =>
            {
                var query = WirePlayer.Query("q", string.Join(", ", game), size: size, visits: DeepestVisits);
                game.Add($"{"BW"[game.Count % 2]} {(await AskAsync(player, query)).moveInfos[0].move}");
            });
        }

        return (times, game);
    }

    private static async Task<KatagoPacket> AskAsync(WirePlayer player, string query)
    {
        var answer = await player.AskEngineAsync(query);
        return answer.error is null ? answer : throw new InvalidOperationException(answer.error);
    }

    /// <summary>KataGo started as the server starts it, with buffers of a given size, asked one query at a time.</summary>
    private sealed class DirectKataGo : IDisposable
    {
        private readonly Process process;
        private int lastId;

        public DirectKataGo(string program, string model, string config, int bufferSize)
        {
            var overrides = "reportAnalysisWinratesAs=BLACK,"
                + $"maxBoardXSizeForNNBuffer={bufferSize},maxBoardYSizeForNNBuffer={bufferSize}";
            process = Process.Start(new ProcessStartInfo(
                program, ["analysis", "-model", model, "-config", config, "-override-config", overrides])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            _ = process.StandardError.ReadToEndAsync();
        }

        public async Task AskAsync(List<string> game)
        {
            var id = $"d{++lastId}";
            var moves = new JsonArray([.. game.Select(move => new JsonArray(move[..1], move[2..]))]);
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
            await process.StandardInput.WriteLineAsync(query.ToJsonString());
            await process.StandardInput.FlushAsync();
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                var answer = JsonNode.Parse(line)!;
                if (answer["error"] is { } error)
                    throw new InvalidOperationException(error.ToString());
                if (answer["id"]?.ToString() == id && answer["warning"] is null && answer["isDuringSearch"]?.GetValue<bool>() != true)
                    return;
            }

            throw new IOException("KataGo has ended.");
        }

        public void Dispose()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
