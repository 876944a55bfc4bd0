using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Tessaly.Server;
using Tessaly.Server.Tests.Support;
using Tessaly.Wire;
using static System.FormattableString;

namespace Tessaly.Bench.Server;

/// <summary>
/// Short 9 × 9 games between neighbouring levels at each search effort of the new-game menu, asked of the server as
/// the game asks, so they measure whichever engine the server is set up with: KataGo where TESSALY_KATAGO and
/// TESSALY_KATAGO_MODEL say so, GNU Go otherwise.
/// </summary>
internal static class LevelMatches
{
    public const string Heading = "levels: 9 × 9 games won, colours alternating     higher  lower    lead    won     target";

    /// <summary>The menu's search efforts, deepest first, as the arguments may name them.</summary>
    public static readonly string[] Efforts = ["deepest", "deep", "normal", "light", "quick", "quickest"];

    private const int Size = 9;
    private const double Komi = 6.5;
    private const int GamesAPair = 20;
    private const int MostMoves = 160;
    private const double Target = 0.7;

    // Games at once: the engine's own places bound the work, and this bounds the players waiting for them.
    private const int GamesAtOnce = 8;

    // The strength that the game sends for Levels 1 to 5.
    private static readonly int[] Strengths = [40, 20, 15, 10, 6];

    private static readonly (int Higher, int Lower)[] Pairs = [(1, 2), (2, 3), (3, 4), (4, 5)];

    /// <param name="efforts">The efforts to play, by name; all of them when empty.</param>
    public static async IAsyncEnumerable<string> PlayAsync(IReadOnlyCollection<string> efforts)
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-levels-");
        try
        {
            var settings = ServerSettings.FromEnvironment(folder.FullName) with
            {
                Listen = new IPEndPoint(IPAddress.Loopback, 0),
            };
            var lines = new ConcurrentQueue<string>();
            await using var server = await GameServer.StartAsync(settings, log: (line, _) => lines.Enqueue(line));
            ServerConfig config;
            using (var first = await new WirePlayer(server.Address, server.Certificate).JoinAsync("levels-config"))
                config = first.Greeting.config!;
            yield return $"  {lines.FirstOrDefault(line => line.Contains(" plays: ", StringComparison.Ordinal))}";

            var chosen = Enumerable.Range(0, Efforts.Length)
                .Where(effort => efforts.Count == 0 || efforts.Contains(Efforts[effort]));
            var missed = 0;
            foreach (var effort in chosen)
            {
                var (rows, misses) = await PlayEffortAsync(
                    server, level => VisitsFor(config, level, effort), VisitsFor(config, 1, 0), Efforts[effort]);
                missed += misses;
                foreach (var row in rows)
                    yield return row;
            }

            yield return $"  {(missed == 0 ? "every pair met the target" : $"{missed} pairs MISSED the target")}";
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    // The visits that the game sends for a level at an effort: each level has a table of its own.
    private static int VisitsFor(ServerConfig config, int level, int effort) => new[]
    {
        config.gameSubLevel1, config.gameSubLevel2, config.gameSubLevel3, config.gameSubLevel4, config.gameSubLevel5,
    }[level - 1][effort];

    /// <param name="visits">The visits that the game sends for a level's move at this effort.</param>
    /// <param name="countVisits">The visits of the game's count, the first of Level 1's table.</param>
    private static async Task<(List<string> Rows, int Misses)> PlayEffortAsync(
        GameServer server, Func<int, int> visits, int countVisits, string name)
    {
        var start = Stopwatch.GetTimestamp();
        var games = Pairs.SelectMany(pair => Enumerable.Range(0, GamesAPair).Select(game => (pair, game))).ToList();
        var leads = new ConcurrentBag<((int, int) Pair, double LeadOfHigher)>();
        await Parallel.ForEachAsync(
            games.Index(),
            new ParallelOptions { MaxDegreeOfParallelism = GamesAtOnce },
            async (match, _) =>
            {
                var ((pair, game), index) = (match.Item, match.Index);
                using var player = await new WirePlayer(server.Address, server.Certificate, ServerFigures.Home(index))
                    .JoinAsync($"levels-{name}-{pair.Higher}-{pair.Lower}-{game}");
                var higherIsBlack = game % 2 == 0;
                var (black, white) = higherIsBlack ? (pair.Higher, pair.Lower) : (pair.Lower, pair.Higher);
                var lead = await PlayGameAsync(player, black, white, visits, countVisits);
                leads.Add((pair, higherIsBlack ? lead : -lead));
            });

        List<string> rows = [$"  {char.ToUpperInvariant(name[0])}{name[1..]}, Level 1 at {visits(1)} visits"];
        var misses = 0;
        foreach (var pair in Pairs)
        {
            var scores = leads.Where(score => score.Pair == pair).Select(score => score.LeadOfHigher).ToList();
            var (won, lost) = (scores.Count(lead => lead > 0), scores.Count(lead => lead < 0));
            var share = won / (double)scores.Count;
            var met = share >= Target;
            misses += met ? 0 : 1;
            var label = $"Level {pair.Higher} against Level {pair.Lower}";
            rows.Add(Invariant(
                $"    {label,-46}{won,7}{lost,7}{scores.Average(),8:+0.0;-0.0}{share,7:0 %}    ≥ {Target:0 %}  {(met ? "ok" : "MISSED")}"));
        }

        var minutes = Stopwatch.GetElapsedTime(start).TotalMinutes;
        rows.Add(Invariant($"    {games.Count} games of at most {MostMoves} moves, komi {Komi}, in {minutes:0.0} minutes"));
        return (rows, misses);
    }

    /// <summary>Plays a game to two passes and counts it; gives black's lead by area, komi included.</summary>
    private static async Task<double> PlayGameAsync(
        WirePlayer player, int black, int white, Func<int, int> visits, int countVisits)
    {
        var moves = new List<string>();
        for (var passes = 0; passes < 2 && moves.Count < MostMoves;)
        {
            var colour = moves.Count % 2 == 0 ? "B" : "W";
            var level = colour == "B" ? black : white;
            var answer = await AskAsync(player, Query(moves, Strengths[level - 1], visits(level), ""));
            var move = answer.moveInfos is [{ } best, ..] ? best.move : "pass";
            moves.Add($"{colour} {move}");
            passes = move == "pass" ? passes + 1 : 0;
        }

        // Counts come from the strongest level, as in the game.
        var count = await AskAsync(player, Query(moves, Strengths[0], countVisits, ""","includeOwnership":true"""));
        var area = count.ownership.Sum(owner => owner > 0.5 ? 1 : owner < -0.5 ? -1 : 0);
        return area - Komi;
    }

    // Komi is 6.5, as in the game.
    private static string Query(List<string> moves, int strength, int visits, string more) =>
        WirePlayer.Query("q", string.Join(", ", moves), Size, strength, visits, more);

    private static async Task<KatagoPacket> AskAsync(WirePlayer player, string query)
    {
        var answer = await player.AskEngineAsync(query);
        return answer.error is null ? answer : throw new InvalidOperationException(answer.error);
    }
}
