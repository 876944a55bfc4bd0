using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Tessaly.Server;
using Tessaly.Server.Tests.Support;
using Tessaly.Wire;
using static System.FormattableString;

namespace Tessaly.Bench.Server;

/// <summary>
/// Short 9 × 9 games between the levels, asked of the server as the game asks, so they measure whichever engine
/// the server is set up with: KataGo where TESSALY_KATAGO and TESSALY_KATAGO_MODEL say so, GNU Go otherwise.
/// </summary>
internal static class LevelMatches
{
    public const string Heading = "levels: 9 × 9 games won, colours alternating     higher  lower    lead    target";

    private const int Size = 9;
    private const double Komi = 6.5;
    private const int GamesAPair = 10;
    private const int MostMoves = 160;

    // The deepest search effort of the server's configuration.
    private const int Visits = 500;

    // The strength that the game sends for Levels 1 to 5, each at the deepest search effort.
    private static readonly int[] Strengths = [40, 20, 15, 10, 6];

    public static async IAsyncEnumerable<string> PlayAsync()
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
            var start = Stopwatch.GetTimestamp();

            (int Higher, int Lower)[] pairs = [(1, 2), (2, 3), (3, 4), (4, 5), (1, 5)];
            var games = pairs.SelectMany(pair => Enumerable.Range(0, GamesAPair).Select(game => (pair, game)));
            var leads = await Task.WhenAll(games.Select(async (match, index) =>
            {
                using var player = await new WirePlayer(server.Address, server.Certificate, ServerFigures.Home(index))
                    .JoinAsync($"levels-{match.pair.Higher}-{match.pair.Lower}-{match.game}");
                var higherIsBlack = match.game % 2 == 0;
                var lead = await PlayGameAsync(
                    player,
                    Strengths[(higherIsBlack ? match.pair.Higher : match.pair.Lower) - 1],
                    Strengths[(higherIsBlack ? match.pair.Lower : match.pair.Higher) - 1],
                    Visits);
                return (match.pair, LeadOfHigher: higherIsBlack ? lead : -lead);
            }));

            yield return $"  {lines.FirstOrDefault(line => line.Contains(" plays: ", StringComparison.Ordinal))}";
            foreach (var pair in pairs)
            {
                var scores = leads.Where(score => score.pair == pair).Select(score => score.LeadOfHigher).ToList();
                var (won, lost) = (scores.Count(lead => lead > 0), scores.Count(lead => lead < 0));
                var (target, met) = pair == (1, 5)
                    ? ($"higher ≥ {GamesAPair * 8 / 10}", won >= GamesAPair * 8 / 10)
                    : ("higher ≥ lower", won >= lost);
                var name = $"Level {pair.Higher} against Level {pair.Lower}";
                var (lead, verdict) = (scores.Average(), met ? "ok" : "MISSED");
                yield return Invariant($"  {name,-48}{won,7}{lost,7}{lead,8:+0.0;-0.0}    {target,-16}{verdict}");
            }

            var minutes = Stopwatch.GetElapsedTime(start).TotalMinutes;
            var played = pairs.Length * GamesAPair;
            yield return Invariant(
                $"  {played} games of at most {MostMoves} moves at {Visits} visits, komi {Komi}, in {minutes:0.0} minutes");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Plays a game to two passes and counts it; gives black's lead by area, komi included.</summary>
    private static async Task<double> PlayGameAsync(WirePlayer player, int black, int white, int visits)
    {
        var moves = new List<string>();
        for (var passes = 0; passes < 2 && moves.Count < MostMoves;)
        {
            var colour = moves.Count % 2 == 0 ? "B" : "W";
            var answer = await AskAsync(player, Query(moves, colour == "B" ? black : white, visits, ""));
            var move = answer.moveInfos is [{ } best, ..] ? best.move : "pass";
            moves.Add($"{colour} {move}");
            passes = move == "pass" ? passes + 1 : 0;
        }

        // Counts come from the strongest level, as in the game.
        var count = await AskAsync(player, Query(moves, Strengths[0], visits, ""","includeOwnership":true"""));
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
