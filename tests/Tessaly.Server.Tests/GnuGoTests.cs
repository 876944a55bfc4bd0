using System.Diagnostics;
using Tessaly.Server.Engines;
using Tessaly.Server.Engines.GnuGo;
using static Tessaly.Server.Tests.Support.WirePlayer;

namespace Tessaly.Server.Tests;

public class GnuGoTests : ServerTest
{
    private const string Count = ""","includeOwnership":true""";

    [Fact]
    public async Task ItPlaysAWholeGameToItsCount()
    {
        var ann = await JoinAsync();
        var moves = new List<string>();

        for (var passes = 0; passes < 2;)
        {
            var answer = await ann.AskEngineAsync(Query("q", string.Join(", ", moves), level: 6, visits: 10));
            Assert.Null(answer.error);
            moves.Add($"{"BW"[moves.Count % 2]} {answer.moveInfos[0].move}");
            passes = answer.moveInfos[0].move == "pass" ? passes + 1 : 0;
            Assert.InRange(moves.Count, 1, 300);
        }

        var count = await ann.AskEngineAsync(Query("q", string.Join(", ", moves), more: Count));
        Assert.InRange(moves.Count, 12, 300);
        Assert.Equal(81, count.ownership.Length);
        Assert.All(count.ownership, value => Assert.InRange(value, -1, 1));
        Assert.InRange(count.ownership.Count(value => Math.Abs(value) > 0.5), 60, 81);
        Assert.Contains(Log, line => line.StartsWith("GNU Go plays"));
    }

    [Fact]
    public async Task ItsCountOfAFinishedGameAgreesWithKataGos()
    {
        var (moves, recorded) = Recorded("ownership of a finished game");

        var count = await (await JoinAsync()).AskEngineAsync(Query("q", moves, more: Count));

        var agreeing = recorded["ownership"]!.AsArray().Zip(count.ownership, (theirs, ours) => (float)theirs! * ours);
        Assert.InRange(agreeing.Count(product => product > 0.5), 77, 81);
    }

    [Fact]
    public async Task ADeadStoneBelongsToItsCaptor()
    {
        // Black's wall on the F line takes the left, with a lone white stone in it; white's wall takes the right.
        var walls = Enumerable.Range(1, 9).Select(row => $"B F{row}, W G{row}");
        var moves = string.Join(", ", walls) + ", B C3, W A9, B B8, W H5, B C7, W J5, B C5";

        var count = await (await JoinAsync()).AskEngineAsync(Query("q", moves, more: Count));

        var owners = new[] { "A9", "F1", "D2", "G1", "J8" }
            .Select(point => count.ownership[EngineMove.IndexOf(point, 9)]);
        Assert.Equal([1, 1, 1, -1, -1], owners.Select(value => MathF.Round(value)));
        Assert.True(count.rootInfo is { scoreLead: > 10, winrate: > 0.7 and < 1 });
    }

    [Fact]
    public async Task AnEmptyBoardIsNobodysWhateverWasCountedBefore()
    {
        var ann = await JoinAsync();
        await ann.AskEngineAsync(Query("q", "B C3, W G7, B C6, W G4", more: Count));

        var count = await ann.AskEngineAsync(Query("q", "", more: Count));

        Assert.Equal(new float[81], count.ownership);
    }

    [Fact]
    public async Task AdviceIsThreeCandidatesWithLegalVariations()
    {
        const string Handicap = ""","initialStones":[["B","C7"],["B","G3"]]""";
        var ann = await JoinAsync();

        var advice = await ann.AskEngineAsync(Query("q-Q", "", more: Handicap));

        Assert.Equal(3, advice.moveInfos.DistinctBy(candidate => candidate.move).Count());
        Assert.Equal(advice.moveInfos.OrderByDescending(candidate => candidate.prior), advice.moveInfos);
        Assert.InRange(advice.moveInfos.Sum(candidate => candidate.prior), 0.1, 1.0001);
        foreach (var candidate in advice.moveInfos)
        {
            Assert.Equal((candidate.move, 5), (candidate.pv[0], candidate.pv.Length));
            var line = string.Join(", ", candidate.pv.Select((point, i) => $"{"WB"[i % 2]} {point}"));
            Assert.Null((await ann.AskEngineAsync(Query("q", line, level: 6, visits: 10, more: Handicap))).error);
        }
    }

    [Fact]
    public async Task AnIllegalPositionIsAnErrorAndKilledProcessesAreReplaced()
    {
        Settings = Settings with { GnuGo = TracedGnuGo() };
        var ann = await JoinAsync();
        Assert.Contains("illegal move", (await ann.AskEngineAsync(Query("q", "B E5, W E5"))).error);
        await ann.AskEngineAsync(Query("q-Q", "B E5"));

        foreach (var id in GnuGoProcessIds())
            Process.GetProcessById(id).Kill();
        await Until(() => GnuGoProcessIds().All(HasEnded));

        Assert.NotEmpty((await ann.AskEngineAsync(Query("q", "B E5"))).moveInfos);
        Assert.Contains(Log, line => line.Contains("gnugo.sh was stopped by signal 9 (SIGKILL)"));
        await StopAsync();
        Assert.All(GnuGoProcessIds(), id => Assert.True(HasEnded(id)));
    }

    [Fact]
    public async Task ASmallBoardIsAnsweredWhileEveryPlaceOnALargeOneIsBusy()
    {
        Settings = Settings with { GnuGo = TracedGnuGo("gnugo-hold-19.sh") };
        var (ann, bob) = (await JoinAsync("ann"), await JoinAsync("bob"));
        for (var i = 0; i < GnuGoPool.Size + 1; i++)
            await ann.EmitAsync(SocketEvents.KatagoRequest, Query($"nineteen-{i}", "", size: 19));
        await Until(() => GnuGoProcessIds().Length == GnuGoPool.Size);

        var answer = await bob.AskEngineAsync(Query("nine", "B E5"));

        Assert.Equal(("nine", null), (answer.id, answer.error));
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
        await Process.Start("kill", $"-STOP {frozen}").WaitForExitAsync();

        var timers = Clock.TimersMade;
        var asking = ann.AskEngineAsync(Query("q", "B E5"));
        await Until(() => Clock.TimersMade > timers);
        // A few seconds of silence beyond the query's time limit.
        Clock.Advance(TimeSpan.FromSeconds(60 + 10));

        Assert.NotEmpty((await asking).moveInfos);
        Assert.True(HasEnded(frozen));
    }

    [Fact]
    public void TheEffortSetsGnuGosLevelAndTheLowerLevelsAreWeakened()
    {
        var byVisits = new[] { 1, 10, 60, 120, 500, 1200 }.Select(GnuGoEngine.LevelFor);
        var weakening = new[] { 40, 20, 15, 10, 6 }.Select(GnuGoEngine.WeakeningFor).ToList();

        Assert.Equal([1, 1, 5, 7, 10, 10], byVisits);
        Assert.Equal(((0.0, 0.0), 5), (weakening[0], weakening.Distinct().Count()));
        Assert.Equal(weakening.Order(), weakening);
    }
}
