/*
 * Plays against GNU Go through a running server, as a client does: a test joins, sends queries and
 * checks the moves, counts, advice and win rates that come back. Tests about the processes
 * themselves first put another program into Settings, then join, and follow what happens through
 * the recorded process ids, the log and the test clock. In ownership, values above zero are
 * Black's and values below zero White's, and the points are indexed by EngineMove.IndexOf.
 */
using System.Diagnostics;
using Tessaly.Server.Engines;
using Tessaly.Server.Engines.GnuGo;
using Tessaly.Server.Players;
using static Tessaly.Server.Tests.Support.WirePlayer;

namespace Tessaly.Server.Tests;

public class GnuGoTests : ServerTest
{
    /// <summary>
    /// It starts with a comma because it is added after the other fields of the query's JSON.
    /// </summary>
    private const string Count = ""","includeOwnership":true""";

    // Self-played by GNU Go to two passes, with no stone taken.
    private const string FinishedGame = "B E5, W C3, B D4, W G7, B E7, W C4, B C5, W B5, B E2, W G4, B H3, W G5, "
        + "B C6, W G3, B G2, W B6, B B7, W H4, B H2, W D2, B D3, W C2, B F8, W G8, B A6, W A4, B G9, W H9, B F9, "
        + "W J8, B F6, W E1, B F3, W F1, B F2, W F7, B E8, W F4, B G6, W H6, B G1, W D1, B F5, W J3, B J2, W J4, "
        + "B E4, W A5, B A7, W pass, B pass";

    [Fact]
    public async Task ItPlaysAWholeGameToItsCount()
    {
        var ann = await JoinAsync();
        var moves = new List<string>();

        // Two passes in a row end the game, and any other move sets the count back to zero. The
        // limit of 300 moves makes a game that does not end fail the test instead of running on.
        for (var passes = 0; passes < 2;)
        {
            var answer = await ann.AskEngineAsync(Query("q", string.Join(", ", moves), level: 6, visits: 10));
            Assert.Null(answer.error);
            // The number of moves so far gives the colour: Black at an even count, White at an odd
            // one.
            moves.Add($"{"BW"[moves.Count % 2]} {answer.moveInfos[0].move}");
            passes = answer.moveInfos[0].move == "pass" ? passes + 1 : 0;
            Assert.InRange(moves.Count, 1, 300);
        }

        var count = await ann.AskEngineAsync(Query("q", string.Join(", ", moves), more: Count));
        Assert.InRange(moves.Count, 12, 300);
        Assert.Equal(81, count.ownership.Length);
        Assert.All(count.ownership, value => Assert.InRange(value, -1, 1));
        // At least 60 of the 81 points must lean clearly to one side, so a count that leaves the
        // board undecided fails.
        Assert.InRange(count.ownership.Count(value => Math.Abs(value) > 0.5), 60, 81);
        Assert.Contains(Log, line => line.StartsWith("GNU Go plays"));
    }

    [Fact]
    public async Task ItsCountOfAFinishedGameAgreesWithKataGos()
    {
        var (moves, recorded) = Recorded("ownership of a finished game");

        var count = await (await JoinAsync()).AskEngineAsync(Query("q", moves, more: Count));

        // The product is positive where both engines name the same owner, and passes 0.5 only if
        // both are fairly sure: 0.9 times 0.8 gives 0.72, but 0.6 times 0.7 only 0.42. At most
        // four points may fall short.
        var agreeing = recorded["ownership"]!.AsArray().Zip(count.ownership, (theirs, ours) => (float)theirs! * ours);
        Assert.InRange(agreeing.Count(product => product > 0.5), 77, 81);
    }

    [Fact]
    public async Task ADeadStoneBelongsToItsCaptor()
    {
        // Black's wall on the F line takes the left, with a lone white stone in it; white's wall takes the right.
        var walls = Enumerable.Range(1, 9).Select(row => $"B F{row}, W G{row}");
        // The walls fill the F and G lines in alternate moves, and the moves added here keep the
        // turns alternating.
        var moves = string.Join(", ", walls) + ", B C3, W A9, B B8, W H5, B C7, W J5, B C5";

        var count = await (await JoinAsync()).AskEngineAsync(Query("q", moves, more: Count));

        // A9 holds the lone white stone and must still come out as Black's. F1 and G1 are stones
        // of the two walls, D2 and J8 empty points behind them.
        var owners = new[] { "A9", "F1", "D2", "G1", "J8" }
            .Select(point => count.ownership[EngineMove.IndexOf(point, 9)]);
        Assert.Equal([1, 1, 1, -1, -1], owners.Select(value => MathF.Round(value)));
        // Black's six columns make 54 points against White's 27, so a lead above ten leaves room
        // for komi. The win rate must favour Black without claiming certainty.
        Assert.True(count.rootInfo is { scoreLead: > 10, winrate: > 0.7 and < 1 });
    }

    [Theory]
    [InlineData(19, "B Q16, W D4, B Q4, W D16")]
    [InlineData(9, "B C3, W G7, B C7, W G3")]
    [InlineData(13, "B D4, W K10, B K4, W D10, B F6, W H8, B H6, W F8")]
    public async Task TheSameStonesCountTheSameWithEitherColourToMove(int size, string symmetric)
    {
        // Each colour's stones are the other's turned half round, so the position is even by the stones alone.
        var ann = await JoinAsync();

        // The stones come in pairs, so Black is to move here, and the added pass hands the turn to
        // White without changing the board.
        var blackToMove = (await ann.AskEngineAsync(Query("q", symmetric, size, more: Count))).ownership;
        var whiteToMove = (await ann.AskEngineAsync(Query("q", symmetric + ", B pass", size, more: Count))).ownership;

        // The differences are summed over the whole board, so on 19 lines the limit of 3 allows
        // less than 0.01 a point on average.
        Assert.InRange(blackToMove.Zip(whiteToMove, (black, white) => Math.Abs(black - white)).Sum(), 0, 3);
        foreach (var ownership in new[] { blackToMove, whiteToMove })
        {
            // This is the number of points clearly Black's less those clearly White's, which must
            // be near zero because the stones are even.
            var settled = ownership.Sum(value => value > 0.5 ? 1 : value < -0.5 ? -1 : 0);
            Assert.InRange(settled, -2, 2);
            Assert.InRange(ownership.Sum(), -3, 3);
        }
    }

    [Fact]
    public async Task StonesThatLiveUnlessAttackedAreNotDeadWhenTheAttackerIsToMove()
    {
        // White's pass and Black's J1 leave White to move, with lone black stones at J5 and J1
        // that it could attack.
        var count = await (await JoinAsync()).AskEngineAsync(Query("q", "B C3, W G7, B J5, W pass, B J1", more: Count));

        // The values are compared without rounding, so even a slight doubt about one of these
        // stones fails.
        Assert.All(new[] { "J5", "J1", "C3" }, stone => Assert.Equal(1, count.ownership[EngineMove.IndexOf(stone, 9)]));
        Assert.Equal(-1, count.ownership[EngineMove.IndexOf("G7", 9)]);
    }

    [Fact]
    public async Task AFinishedGameCountsAsGnuGosFinalScore()
    {
        // GNU Go's final score by area is B+10.5, with four white stones dead on the left; counted from the side to
        // move's influence alone, it was W+4.5.
        var stones = FinishedGame.Split(", ").Select(move => move.Split(' ')).Where(move => move[1] != "pass")
            .ToDictionary(move => EngineMove.IndexOf(move[1], 9), move => move[0]);

        // By now stones maps each point played to its colour, with the passes left out. Building
        // it relies on no point being played twice, since ToDictionary throws on a repeated key.
        var count = await (await JoinAsync()).AskEngineAsync(Query("q", FinishedGame, more: Count));

        // As the game counts: an empty point is worth one, a dead stone two.
        var margin = count.ownership.Select((value, point) => (value, point)).Sum(owned =>
            stones.TryGetValue(owned.point, out var stone)
                ? stone == "W" && owned.value > 0.5 ? 2 : stone == "B" && owned.value < -0.5 ? -2 : 0
                : owned.value > 0.5 ? 1 : owned.value < -0.5 ? -1 : 0);
        // The 6.5 is White's komi, so the margin on the board has to be 17. A stone on a point
        // that its own side holds adds nothing to it.
        Assert.Equal(10.5, margin - 6.5);
    }

    [Fact]
    public async Task AnEmptyBoardIsNobodysWhateverWasCountedBefore()
    {
        var ann = await JoinAsync();
        // This count comes first so that anything the engine kept from it would show in the next
        // one.
        await ann.AskEngineAsync(Query("q", "B C3, W G7, B C6, W G4", more: Count));

        var count = await ann.AskEngineAsync(Query("q", "", more: Count));

        // Each point must be exactly zero, so no leaning left over from the earlier stones or from
        // komi is let through.
        Assert.Equal(new float[81], count.ownership);
    }

    [Fact]
    public async Task AdviceIsThreeCandidatesWithLegalVariations()
    {
        const string Handicap = ""","initialStones":[["B","C7"],["B","G3"]]""";
        var ann = await JoinAsync();

        var advice = await ann.AskEngineAsync(Query("q-Q", "", more: Handicap));

        Assert.Equal(3, advice.moveInfos.DistinctBy(candidate => candidate.move).Count());
        // The sort is stable, so candidates with equal priors may stand in either order.
        Assert.Equal(advice.moveInfos.OrderByDescending(candidate => candidate.prior), advice.moveInfos);
        // The priors are shares of a whole, so three of them may add up to less than one. The
        // upper limit leaves a little for rounding.
        Assert.InRange(advice.moveInfos.Sum(candidate => candidate.prior), 0.1, 1.0001);
        foreach (var candidate in advice.moveInfos)
        {
            Assert.Equal((candidate.move, 5), (candidate.pv[0], candidate.pv.Length));
            // The initial stones are Black's handicap, so White moves first and the colours start
            // from W.
            var line = string.Join(", ", candidate.pv.Select((point, i) => $"{"WB"[i % 2]} {point}"));
            // Sending the variation back as moves tests its legality, since an illegal move gives
            // an error.
            Assert.Null((await ann.AskEngineAsync(Query("q", line, level: 6, visits: 10, more: Handicap))).error);
        }
    }

    [Fact]
    public async Task AdviceInAKoHoldsOnlyLegalMoves()
    {
        // Black has just taken back the ko at C2, and GNU Go lists D2, which the ko forbids White, second.
        const string Ko = "B E5, W C4, B C6, W E7, B F3, W C8, B F4, W G7, B D3, W C3, B D4, W C5, B F6, W G8, B G6, "
            + "W D6, B C2, W H7, B H6, W B3, B J7, W B2, B J8, W D2, B E2, W C1, B E1, W D5, B H8, W F7, B D1, "
            + "W H9, B C2";
        var ann = await JoinAsync();

        // The ko has to be respected both in the query with the id q-Q and in the plain one at
        // level 15.
        foreach (var query in new[] { Query("q-Q", Ko), Query("q", Ko, level: 15) })
        {
            var answer = await ann.AskEngineAsync(query);

            Assert.Null(answer.error);
            Assert.DoesNotContain("D2", answer.moveInfos.Select(candidate => candidate.move));
            foreach (var candidate in answer.moveInfos)
            {
                var line = string.Join(", ", candidate.pv.Select((point, i) => $"{"WB"[i % 2]} {point}"));
                // Playing the variation on from the ko also finds an illegal move further along,
                // which looking for D2 among the candidates would miss.
                Assert.Null((await ann.AskEngineAsync(Query("q", $"{Ko}, {line}", level: 6, visits: 10))).error);
            }
        }
    }

    [Fact]
    public async Task TheWinRateFavoursNeitherTheSideThatHasJustMovedNorTheSideToMove()
    {
        // The self-played game above, one position after another.
        var moves = FinishedGame.Split(", ")[..40];
        var ann = await JoinAsync();
        var blacks = new List<double>();
        // It starts after the first move, so the entry at an even index follows a move of Black's
        // and the one at an odd index a move of White's.
        for (var played = 1; played <= moves.Length; played++)
            blacks.Add((await ann.AskEngineAsync(Query("q", string.Join(", ", moves[..played])))).rootInfo.winrate);

        // Each rate is turned to the side that has just moved. If Black stood at 0.7 and the mover
        // gained 0.1, the rates would run 0.8, 0.6 and turn into 0.8, 0.4, averaging 0.6. Without
        // the gain, 0.7 and 0.3 average 0.5.
        var justMoved = blacks.Select((black, i) => i % 2 == 0 ? black : 1 - black).Average();
        Assert.InRange(justMoved, 0.45, 0.55);
        // A leaning towards either side would also make Black's rate swing at each move, by 0.2 in
        // that example, so the average step is limited too.
        Assert.InRange(blacks.Zip(blacks.Skip(1), (before, after) => Math.Abs(after - before)).Average(), 0, 0.1);
    }

    [Fact]
    public async Task AnIllegalPositionIsAnErrorAndKilledProcessesAreReplaced()
    {
        Settings = Settings with { GnuGo = TracedGnuGo() };
        var ann = await JoinAsync();
        // E5 is already taken by Black's stone when White plays there.
        Assert.Contains("illegal move", (await ann.AskEngineAsync(Query("q", "B E5, W E5"))).error);
        await ann.AskEngineAsync(Query("q-Q", "B E5"));

        foreach (var id in GnuGoProcessIds())
            Process.GetProcessById(id).Kill();
        // Waiting for the deaths makes sure that the next query finds no process still alive. The
        // list keeps the ids of processes that have ended.
        await Until(() => GnuGoProcessIds().All(HasEnded));

        Assert.NotEmpty((await ann.AskEngineAsync(Query("q", "B E5"))).moveInfos);
        Assert.Contains(Log, line => line.Contains("gnugo.sh was stopped by signal 9 (SIGKILL)"));
        await StopAsync();
        // The list holds the killed processes and their replacements, so this shows that none
        // outlives the server.
        Assert.All(GnuGoProcessIds(), id => Assert.True(HasEnded(id)));
    }

    [Theory]
    [InlineData("notes", false, "cannot be run: ")]
    [InlineData("gnugo-exits.sh", false, "ended before it was ready: gnugo.sh exited with code 1. Its last words on standard error: gnugo: cannot read the pattern database")]
    [InlineData("gnugo-echoes.sh", false, "does not speak the Go Text Protocol as GNU Go does: GNU Go answered \"name\" with \"name\".")]
    [InlineData("gnugo-other.sh", false, "is not GNU Go: it gives its name as \"Other Engine\".")]
    [InlineData("gnugo-exits.sh", true, "ended before it was ready: ")]
    public async Task AGnuGoThatCannotPlayIsGivenUpOnceAndNoGameIsSold(string program, bool afterKataGo, string reason)
    {
        // The notes are plain text, and with the right to execute set below, it is their content
        // that keeps them from starting. The other programs are scripts that start and then fail
        // in their own way.
        var gnuGo = program == "notes" ? Write("gnugo-notes.txt", "not a program") : TracedGnuGo(program);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(gnuGo, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Settings = Settings with { GnuGo = gnuGo };
        if (afterKataGo)
            Settings = Settings with { KataGo = Fixture("katago.mjs"), KataGoModel = Write("model", "not a model") };
        var ann = await JoinAsync();

        // KataGo may still play before its first query; without it, the game is refused before its gold is taken.
        var sold = await ann.SpendAsync(400);
        var answers = new List<KatagoPacket>();
        for (var i = 0; i < 3; i++)
            answers.Add(await ann.AskEngineAsync(Query("q", "B E5")));

        // Where KataGo is set up, the sale goes through and 400 of the 10,000 gold is taken.
        // Otherwise the gold stays whole.
        Assert.Equal(afterKataGo ? (200, "", 9600) : (503, GoldLedger.NoEngine, 10_000), (sold.result.code, sold.result.message, sold.gold));
        Assert.All(answers, answer => Assert.Equal(("q", EngineRefusal.NoEngine, null), (answer.id, answer.refused, answer.notice)));
        // Single demands exactly one such line although three queries were sent.
        var told = Assert.Single(Log, line => line.StartsWith("GNU Go cannot play"));
        Assert.StartsWith($"GNU Go cannot play: TESSALY_GNUGO ({gnuGo}) {reason}", told);
        Assert.Contains("It is not started again.", told);
        // The plain text never becomes a process, and a script is started once, not again for each
        // query.
        Assert.Equal(program == "notes" ? 0 : 1, GnuGoProcessIds().Length);
        Assert.DoesNotContain(Log, line => line.StartsWith("The engine failed"));
        if (afterKataGo)
            Assert.Contains(Log, line => line.StartsWith("KataGo cannot play") && line.EndsWith("and no other engine can play."));

        // By now both engines are known to have failed, so the sale is refused even where the
        // first one went through.
        var refused = await ann.SpendAsync(400);
        Assert.Equal((503, GoldLedger.NoEngine), (refused.result.code, refused.result.message));
    }

    [Fact]
    public async Task ASmallBoardIsAnsweredWhileEveryPlaceOnALargeOneIsBusy()
    {
        Settings = Settings with { GnuGo = TracedGnuGo("gnugo-hold-19.sh") };
        var (ann, bob) = (await JoinAsync("ann"), await JoinAsync("bob"));
        // One query more than the pool has places, so that one is left waiting while the script
        // holds the rest.
        for (var i = 0; i < GnuGoPool.Size + 1; i++)
            await ann.EmitAsync(SocketEvents.KatagoRequest, Query($"nineteen-{i}", "", size: 19));
        await Until(() => GnuGoProcessIds().Length == GnuGoPool.Size);

        var answer = await bob.AskEngineAsync(Query("nine", "B E5"));

        Assert.Equal(("nine", null), (answer.id, answer.error));
        // The small board got a process beyond the pool's size, and the waiting large one still
        // has none.
        Assert.Equal(GnuGoPool.Size + 1, GnuGoProcessIds().Length);
        Assert.Equal(9999, (await ann.SpendAsync(1)).gold);
    }

    [Fact]
    public async Task AHungProcessIsReplaced()
    {
        Settings = Settings with { GnuGo = TracedGnuGo() };
        var ann = await JoinAsync();
        await ann.AskEngineAsync(Query("q", ""));
        var frozen = Assert.Single(GnuGoProcessIds());
        // A stopped process keeps its pipes open and says nothing, so only the time limit can show
        // that it hangs.
        await Process.Start("kill", $"-STOP {frozen}").WaitForExitAsync();

        var timers = Clock.TimersMade;
        var asking = ann.AskEngineAsync(Query("q", "B E5"));
        // The clock may move only once the query has set its timer, or the time would pass before
        // anything measured it.
        await Until(() => Clock.TimersMade > timers);
        // A few seconds of silence beyond the query's time limit.
        Clock.Advance(TimeSpan.FromSeconds(60 + 10));

        // The query that met the hung process is itself answered, without being sent again.
        Assert.NotEmpty((await asking).moveInfos);
        Assert.True(HasEnded(frozen));
    }

    [Fact]
    public void TheEffortSetsGnuGosLevelAndTheLowerLevelsAreWeakened()
    {
        var byVisits = new[] { 1, 10, 60, 120, 500, 1200 }.Select(GnuGoEngine.LevelFor);
        // The arguments run from the value that is not weakened at all to the one weakened most.
        var weakening = new[] { 40, 20, 15, 10, 6 }.Select(GnuGoEngine.WeakeningFor).ToList();

        Assert.Equal([1, 1, 5, 7, 10, 10], byVisits);
        Assert.Equal(((0.0, 0.0), 5), (weakening[0], weakening.Distinct().Count()));
        // Tuples sort by their first item, then their second. As all five differ, each step must
        // weaken more than the one before.
        Assert.Equal(weakening.Order(), weakening);
    }
}
