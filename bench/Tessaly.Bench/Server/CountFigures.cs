/*
 * Lets GNU Go play six games through a local server, cuts each at four stages, and compares the
 * game's margin with the engine's own score for either colour to move. SelfPlayAsync records the
 * moves and win rates, CountAsync turns them into table lines, and MarginAsync does the game's
 * counting. The recorded games outlive the first server, so that KataGo is later asked about the
 * very same positions. All margins and scores are black's lead, negative when white is ahead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Tessaly.Rules;
using Tessaly.Server;
using Tessaly.Server.Tests.Support;
using Tessaly.Tests.Rules;
using Tessaly.Wire;
using static System.FormattableString;

namespace Tessaly.Bench.Server;

/// <summary>
/// The count of real positions with each colour to move, beside the engine's own score, and the win rate that the
/// game shows over whole games. The positions are GNU Go's games against itself, asked of the server as the game
/// asks; they are counted by GNU Go and, where TESSALY_KATAGO and TESSALY_KATAGO_MODEL name it, by KataGo too.
/// </summary>
internal static class CountFigures
{
    public const string Heading =
        "count: black's margin as the game counts it, and the engine's own score, with each colour to move\n"
        + "                                                    margin: black  white      own: black  white";

    /// <summary>
    /// Enters both the margin and the separate GNU Go's set-up; the two can be compared only while
    /// they share it.
    /// </summary>
    private const double Komi = 6.5;
    /// <summary>
    /// Ends a game in which two passes in a row never come.
    /// </summary>
    private const int MostMoves = 400;

    // Quick moves for the games themselves; counts are asked at the deepest effort, as the game asks them.
    private const int PlayVisits = 10;
    private const int CountVisits = 500;

    private static readonly int[] Sizes = [9, 9, 9, 13, 13, 19];
    /// <summary>
    /// Shares of a game's moves, where 1 is the final position with its closing passes. Six games
    /// at four stages with two turns make 48 margins for each engine.
    /// </summary>
    private static readonly double[] Stages = [0.25, 0.5, 0.75, 1];

    public static async IAsyncEnumerable<string> MeasureAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tessaly-count-");
        try
        {
            // The lookup answers null for each variable, so the caller's environment does not
            // alter the settings. Port 0 lets the system pick a free one, which is why the player
            // takes the address from the started server.
            var settings = ServerSettings.FromEnvironment(folder.FullName, _ => null) with
            {
                Listen = new IPEndPoint(IPAddress.Loopback, 0),
            };
            List<(int Size, List<string> Moves, List<double> BlackWinRates)> games = [];
            const string Plays = "GNU Go plays: ";
            string? program = null;
            // The program's path is learnt from the server's log: the first line with the prefix
            // sets it, and others leave it null. The check below needs that line to have been
            // logged by the time StartAsync returns.
            await using (var server = await GameServer.StartAsync(settings, log: (line, _) =>
                program ??= line.StartsWith(Plays, StringComparison.Ordinal) ? line[Plays.Length..] : null))
            {
                if (program is null)
                {
                    yield return "  GNU Go: skipped, as it is not installed";
                    yield break;
                }

                using var player = await new WirePlayer(server.Address, server.Certificate).JoinAsync("count");
                foreach (var size in Sizes)
                    games.Add(await SelfPlayAsync(player, size));

                using var gnuGo = new DirectGnuGo(program);
                foreach (var line in await CountAsync(player, "GNU Go", games, gnuGo.EstimateAsync))
                    yield return line;
            }

            // Needs only the recorded rates, so it can follow the server's end.
            yield return WinRates(games);

            var (kataGo, model) = (Environment.GetEnvironmentVariable("TESSALY_KATAGO"),
                Environment.GetEnvironmentVariable("TESSALY_KATAGO_MODEL"));
            if (string.IsNullOrWhiteSpace(kataGo) || string.IsNullOrWhiteSpace(model))
            {
                yield return "  KataGo: skipped, as TESSALY_KATAGO and TESSALY_KATAGO_MODEL do not name it";
                yield break;
            }

            settings = settings with
            {
                KataGo = kataGo,
                KataGoModel = model,
                KataGoConfigFile = Environment.GetEnvironmentVariable("TESSALY_KATAGO_CONFIG"),
            };
            await using (var server = await GameServer.StartAsync(settings, log: (_, _) => { }))
            {
                using var player = await new WirePlayer(server.Address, server.Certificate).JoinAsync("count");
                // The lead is used with no change of sign whichever colour is to move, so the
                // comparison relies on answers given from black's side.
                async Task<double> ScoreLeadAsync(int size, List<string> moves) =>
                    (await AskAsync(player, Query(moves, size, CountVisits, ""))).rootInfo.scoreLead;
                foreach (var line in await CountAsync(player, "KataGo", games, ScoreLeadAsync))
                    yield return line;
            }
        }
        finally
        {
            // Runs after a skipped engine or an exception too, and only once the servers inside
            // the try block have been disposed of.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>GNU Go against itself to two passes, with black's win rate as the game shows it before each move.</summary>
    private static async Task<(int, List<string>, List<double>)> SelfPlayAsync(WirePlayer player, int size)
    {
        var (moves, rates) = (new List<string>(), new List<double>());
        // Counts passes in a row, as a stone sets the number back to 0: pass, D4, pass goes on,
        // while D4, pass, pass ends the game.
        for (var passes = 0; passes < 2 && moves.Count < MostMoves;)
        {
            var answer = await AskAsync(player, Query(moves, size, PlayVisits, ""));
            // An answer without any move counts as a pass, so two of them end the game.
            var move = answer.moveInfos is [{ } best, ..] ? best.move : "pass";
            // Added before the move, so rate i belongs to the position after i moves. WinRates
            // depends on this pairing.
            rates.Add(answer.rootInfo.winrate);
            // Gives "B D4" or "W pass", with black on even counts. MarginAsync reads the colour at
            // index 0 and the point from index 2, and GNU Go takes the same text after "play".
            moves.Add($"{"BW"[moves.Count % 2]} {move}");
            passes = move == "pass" ? passes + 1 : 0;
        }

        return (size, moves, rates);
    }

    private static async Task<List<string>> CountAsync(
        WirePlayer player,
        string engine,
        List<(int Size, List<string> Moves, List<double> BlackWinRates)> games,
        Func<int, List<string>, Task<double>> ownScore)
    {
        List<string> lines = [];
        List<double> turnDifferences = [], ownTurnDifferences = [], fromOwn = [];
        foreach (var (size, game, _) in games)
        {
            foreach (var stage in Stages)
            {
                // Halves round to the even number: of 50 moves, a quarter is 12.5 and gives 12,
                // while three quarters are 37.5 and give 38.
                var moves = game[..(int)Math.Round(stage * game.Count)];
                var blackToMove = moves.Count % 2 == 0;

                // The same stones with the other colour to move: a pass hands the turn over.
                var otherTurn = moves.Append($"{(blackToMove ? "B" : "W")} pass").ToList();
                var (asPlayed, handedOver) = (await MarginAsync(player, size, moves), await MarginAsync(player, size, otherTurn));
                // Sorts the two results by the colour to move. After 13 moves white is to move, so
                // the margin as played is white's, and the one after white's added pass is
                // black's.
                var (black, white) = blackToMove ? (asPlayed, handedOver) : (handedOver, asPlayed);
                var (ownAsPlayed, ownHandedOver) = (await ownScore(size, moves), await ownScore(size, otherTurn));
                var (ownBlack, ownWhite) = blackToMove ? (ownAsPlayed, ownHandedOver) : (ownHandedOver, ownAsPlayed);
                turnDifferences.Add(Math.Abs(black - white));
                ownTurnDifferences.Add(Math.Abs(ownBlack - ownWhite));
                // Each position adds two distances from the engine's score but one difference
                // between turns, so the averages below rest on lists of different lengths.
                fromOwn.Add(Math.Abs(black - ownBlack));
                fromOwn.Add(Math.Abs(white - ownWhite));

                var name = $"{engine}, {size} × {size}, move {moves.Count} of {game.Count}";
                lines.Add(Invariant(
                    $"  {name,-50}{black,13:+0.0;-0.0;0.0}{white,7:+0.0;-0.0;0.0}{ownBlack,16:+0.0;-0.0;0.0}{ownWhite,7:+0.0;-0.0;0.0}"));
            }
        }

        // Average and Max throw on an empty list; the fixed sizes and stages keep these filled.
        lines.Add(Invariant(
            $"  {engine}: the turn moves the margin by {turnDifferences.Average():0.0} points on average, {turnDifferences.Max():0.0} at most")
            + Invariant($" (its own score by {ownTurnDifferences.Average():0.0});")
            + Invariant($" the margin is {fromOwn.Average():0.0} from the engine's own on average, {fromOwn.Max():0.0} at most"));
        return lines;
    }

    /// <summary>Black's margin as the game counts it: settled points, dead stones twice, captures and komi.</summary>
    private static async Task<double> MarginAsync(WirePlayer player, int size, List<string> moves)
    {
        // The extra field starts with a comma because it is appended to the query's other JSON
        // fields. Without it no ownership is asked for, and the loop below has nothing to count.
        var count = await AskAsync(player, Query(moves, size, CountVisits, ""","includeOwnership":true"""));
        // The moves are replayed on a board of its own to learn which stones still stand and how
        // many each side has captured.
        var board = new GameInfo(size);
        var colour = STONE.black;
        foreach (var move in moves)
        {
            colour = move[0] == 'B' ? STONE.black : STONE.white;
            if (move[2..] != "pass")
            {
                board.convertKatagoPointToBadukIndex(move[2..], out var x, out var y);
                board.Play(colour, x, y);
            }
        }

        // Captures and komi come first: with 3 stones taken by black and 1 by white, the margin
        // starts at 3 - 1 - 6.5 = -4.5.
        double margin = board.getAcquireStoneCnt(STONE.black) - board.getAcquireStoneCnt(STONE.white) - Komi;
        for (var i = 0; i < count.ownership.Length; i++)
        {
            // Ownership runs row by row: on 9 lines, index 20 is row 2, column 2, both counted
            // from 0.
            var (y, x) = Math.DivRem(i, size);
            var value = count.ownership[i];
            // Positive ownership is black's. A black stone at -0.8 is dead and costs 2, for the
            // point and the prisoner, while a living stone adds nothing. An empty point at 0.8
            // adds 1, and one at 0.3 is unsettled and adds 0.
            margin += board.getStoneMap(x, y)?.record.stone switch
            {
                STONE.black => value < -0.5 ? -2 : 0,
                STONE.white => value > 0.5 ? 2 : 0,
                _ => value > 0.5 ? 1 : value < -0.5 ? -1 : 0,
            };
        }

        return margin;
    }

    /// <summary>
    /// The win rate of the side that has just moved, averaged over every position of the games, and how far the rate
    /// moves from one position to the next.
    /// </summary>
    private static string WinRates(List<(int Size, List<string> Moves, List<double> BlackWinRates)> games)
    {
        // Before the first move, nobody has moved.
        var justMoved = games.SelectMany(game => game.BlackWinRates.Select((black, i) => (black, i)).Skip(1)
            .Select(rate => rate.i % 2 == 1 ? rate.black : 1 - rate.black)).ToList();
        // Pairs each rate with the next of the same game, so n rates give n - 1 swings and none
        // spans two games.
        var swings = games.SelectMany(game => game.BlackWinRates.Zip(game.BlackWinRates.Skip(1),
            (before, after) => Math.Abs(after - before))).ToList();
        // The rates are black's, so after an even number of moves, when white moved last, 0.6 has
        // been counted as 0.4. The side to move has the rest, as the two rates add up to 1.
        return Invariant(
            $"  GNU Go's win rate over {justMoved.Count} positions of {games.Count} games: the side that has just moved {justMoved.Average():0.000},")
            + Invariant($" the side to move {1 - justMoved.Average():0.000}; from move to move it swings {swings.Average():0.000} on average")
            + " (targets: within 0.05 of each other, below 0.1)";
    }

    private static string Query(List<string> moves, int size, int visits, string more) =>
        WirePlayer.Query("q", string.Join(", ", moves), size, level: 40, visits: visits, more: more);

    /// <summary>
    /// An engine's error stops the whole section, so that no failed answer slips into the averages.
    /// </summary>
    private static async Task<KatagoPacket> AskAsync(WirePlayer player, string query)
    {
        var answer = await player.AskEngineAsync(query);
        return answer.error is null ? answer : throw new InvalidOperationException(answer.error);
    }

    /// <summary>GNU Go asked for its own estimate of a position, as it gives it.</summary>
    private sealed class DirectGnuGo(string program) : IDisposable
    {
        /// <summary>
        /// One process serves all the estimates. Replies are matched to commands by order alone, so
        /// calls must not overlap.
        /// </summary>
        private readonly Process process = Process.Start(new ProcessStartInfo(program, ["--mode", "gtp"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;

        public async Task<double> EstimateAsync(int size, List<string> moves)
        {
            // Each estimate sets up the board from nothing, so no stones remain from the position
            // before.
            await AskAsync($"boardsize {size}");
            await AskAsync("clear_board");
            await AskAsync(Invariant($"komi {Komi}"));
            foreach (var move in moves)
                await AskAsync($"play {move}");

            // Such as "W+2.8 (upper bound: 2.8, lower: 2.8)".
            if ((await AskAsync("estimate_score"))[2..].Split(' ')[0] is not [var leader and ('B' or 'W'), '+', .. var points])
                return 0;
            var lead = double.Parse(points, CultureInfo.InvariantCulture);
            // "W+2.8" becomes -2.8, to match the margin's sign; a reply that names no leader has
            // already returned 0.
            return leader == 'B' ? lead : -lead;
        }

        public void Dispose()
        {
            // Disposing alone would only release the handle and leave the program running.
            process.Kill();
            process.Dispose();
        }

        private async Task<string> AskAsync(string command)
        {
            await process.StandardInput.WriteLineAsync(command);
            await process.StandardInput.FlushAsync();
            var reply = await process.StandardOutput.ReadLineAsync() ?? throw new IOException("GNU Go ended.");
            // A reply ends with an empty line. The rest must be read up to it, or the next command
            // would take a leftover line for its own answer.
            while (await process.StandardOutput.ReadLineAsync() is { Length: > 0 })
            {
            }

            return reply.StartsWith('=') ? reply : throw new InvalidOperationException($"GNU Go refuses \"{command}\": {reply}");
        }
    }
}
