/*
 * Measures the server in three ways, one after another: many players making small requests at
 * once, the round trip through the engine relay, and GNU Go playing and advising on 19 lines. Each
 * measurement starts a server of its own from shared settings and disposes it before the next
 * begins, so they do not compete for the machine. The settings point to a temporary folder, which
 * is deleted once the enumeration ends. Refused requests and engine errors throw, so they never
 * count as fast answers.
 */
using System.Net;
using Tessaly.Server;
using Tessaly.Server.Tests.Support;
using Tessaly.Wire;

namespace Tessaly.Bench.Server;

/// <summary>The server's figures, each timed at the player's end of a real TLS socket.</summary>
internal static class ServerFigures
{
    private const int Players = 500;

    public static async IAsyncEnumerable<Figure> MeasureAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-bench-");
        try
        {
            // RequestAsync asks for problem 1 and submits an answer to it, and a refusal throws,
            // so a problem has to be there before the server starts.
            var rank = folder.CreateSubdirectory("problems/ts/kyu/20");
            File.WriteAllText(Path.Combine(rank.FullName, "1.sgf"), "(;SZ[9]AB[ba]AW[aa](;B[ab]C[RIGHT]))");
            // With a lookup that finds nothing no KataGo is named, which leaves GNU Go as the
            // engine for GnuGoAsync.
            var settings = ServerSettings.FromEnvironment(folder.FullName, _ => null) with
            {
                Listen = new IPEndPoint(IPAddress.Loopback, 0),
                ProblemsFolder = Path.Combine(folder.FullName, "problems"),
            };

            yield return await RequestsAsync(settings);
            yield return await RelayAsync(settings);
            foreach (var figure in await GnuGoAsync(settings))
                yield return figure;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static async Task<Figure> RequestsAsync(ServerSettings settings)
    {
        await using var server = await GameServer.StartAsync(settings);
        var players = new WirePlayer[Players];
        // Each join writes only its own slot of the array, so no lock is needed. Home gives each
        // player a separate address: player 499 comes from 127.1.1.250.
        await Parallel.ForAsync(
            0, Players, async (i, _) => players[i] = await JoinAsync(server, $"player-{i}", Home(i)));
        // One untimed request of each kind, so that the costs of a first call stay out of the
        // percentile.
        for (var kind = 0; kind < 4; kind++)
            await RequestAsync(players[0], kind);

        // Far busier than people are: everyone asks four times a second, and every other request is a write.
        var timings = new Timings();
        // 500 players with 40 turns each give 20,000 times, all added to the one Timings by
        // concurrent tasks.
        await Task.WhenAll(players.Select(async (player, seed) =>
        {
            using var leaving = player;
            // Seeded by the player's index, so each player waits through the same series of delays
            // in each run.
            var random = new Random(seed);
            for (var turn = 0; turn < 40; turn++)
            {
                await Task.Delay(random.Next(500));
                // Adding the seed starts neighbouring players on different kinds, so the four are
                // mixed at any moment: player 3 begins with kind 3, then goes on to 0.
                await timings.TimeAsync(() => RequestAsync(player, (seed + turn) % 4));
            }
        }));
        var slow = timings.Percentile(99);
        return new($"request, 99th percentile, {Players} busy players", slow.TotalMilliseconds, 50, "ms");
    }

    /// <summary>
    /// Kinds run from 0 to 3, and the last arm takes whatever is not 0, 1 or 2.
    /// </summary>
    private static async Task RequestAsync(WirePlayer player, int kind)
    {
        (string Name, SocketRequestBase Request) message = kind switch
        {
            0 => (MessageNames.ConsumeGold, new ConsumeGoldRequest { tradeCmd = Protocol.CG_MB, consumeGold = 20 }),
            1 => (MessageNames.TsumegoProblem, new TsumegoProblemRequest { problemId = 1 }),
            2 => (MessageNames.TsumegoSubmitAnswer, new TsumegoSubmitAnswerRequest { problemId = 1, starCount = 3 }),
            _ => (MessageNames.TsumegoRankProgress, new TsumegoRankProgressRequest()),
        };
        var response = await player.RequestAsync<SocketResponseBase>(message.Name, message.Request);
        if (response.result.code != SocketResponseResult.Success)
            throw new InvalidOperationException($"{message.Name} was refused: {response.result.message}");
    }

    private static async Task<Figure> RelayAsync(ServerSettings settings)
    {
        // The benchmark's own executable stands in for the engine, as InstantKataGo. It is named
        // as the model too, since InstantKataGo loads none.
        var self = Path.Combine(AppContext.BaseDirectory, "Tessaly.Bench" + (OperatingSystem.IsWindows() ? ".exe" : ""));
        await using var server = await GameServer.StartAsync(settings with { KataGo = self, KataGoModel = self });
        using var player = await JoinAsync(server, "relay");
        // 150 moves make the query as long as one late in a game. That the points repeat does not
        // matter, as InstantKataGo reads only the id.
        var query = WirePlayer.Query("q", string.Join(", ", Enumerable.Repeat("B D4, W Q16", 75)), size: 19);
        // The first answer includes starting the engine, so it is not timed.
        await AskAsync(player, query);

        var timings = new Timings();
        // Each query waits for the last answer, so this measures delay and not throughput.
        for (var i = 0; i < 2000; i++)
            await timings.TimeAsync(() => AskAsync(player, query));
        return new("relay: round trip to an instant engine, median", timings.Median.TotalMilliseconds, 2, "ms");
    }

    private static async Task<Figure[]> GnuGoAsync(ServerSettings settings)
    {
        await using var server = await GameServer.StartAsync(settings);
        using var player = await JoinAsync(server, "gnugo");
        var (moving, advising) = (new Timings(), new Timings());
        var game = new List<string>();
        // Reads the game when called, so each query holds the moves played so far.
        string Query(string id) => WirePlayer.Query(id, string.Join(", ", game), size: 19);

        // Full strength against itself, through the opening and the middle game, where it thinks longest.
        while (game.Count < 120)
        {
            await moving.TimeAsync(async () =>
            {
                var answer = await AskAsync(player, Query("q"));
                game.Add($"{"BW"[game.Count % 2]} {answer.moveInfos[0].move}");
            });
            // True at 15, 30 and so on up to 120, which gives the 8 timings that the figures name.
            // Only the id differs from a move's query, and this answer adds nothing to the game.
            if (game.Count % 15 == 0)
                await advising.TimeAsync(() => AskAsync(player, Query("q-Q")));
        }

        return
        [
            new("GNU Go, 19 lines, strongest: a move, median of 120", moving.Median.TotalSeconds, 1.5, "s"),
            new("GNU Go, 19 lines: three variations, median of 8", advising.Median.TotalSeconds, 6, "s"),
            new("GNU Go, 19 lines: three variations, slowest of 8", advising.Percentile(100).TotalSeconds, 6, "s"),
        ];
    }

    /// <summary>
    /// A loopback address of a player's own: the server bounds what one address may hold, as it would the players of
    /// a real crowd, who come from many.
    /// </summary>
    public static IPAddress Home(int player) => new([127, 1, (byte)(player / 250), (byte)(player % 250 + 1)]);

    /// <summary>
    /// Without an address of its own the player gets null, as the single players of the relay and
    /// GNU Go measurements do.
    /// </summary>
    private static Task<WirePlayer> JoinAsync(GameServer server, string id, IPAddress? from = null) =>
        new WirePlayer(server.Address, server.Certificate, from).JoinAsync(id);

    private static async Task<KatagoPacket> AskAsync(WirePlayer player, string query)
    {
        var answer = await player.AskEngineAsync(query);
        return answer.error is null ? answer : throw new InvalidOperationException(answer.error);
    }
}
