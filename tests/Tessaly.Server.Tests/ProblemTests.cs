/*
 * Checks how the server reads a folder of Go problems and what it stores of each player's stars
 * and reports. The constructor writes six usable files before any server runs, and joining a
 * player starts a server on that folder if none is up, so files and settings must be in place
 * before the first join. Players then send requests over their sockets through the small helpers
 * at the end. Results are read back from the answers, the log or the database itself. Time comes
 * from the test clock, so the expected times are exact.
 */
using Tessaly.Server.Problems;

namespace Tessaly.Server.Tests;

public class ProblemTests : ServerTest
{
    public ProblemTests()
    {
        // Three of the 20 kyu files are written as 10, 9, 11, so that neither the order of writing
        // nor that of text, in which 10 comes before 9, gives the expected 9, 10, 11.
        foreach (var file in new[] { "dan/1/1", "dan/2/2", "kyu/5/3", "kyu/20/10", "kyu/20/9", "kyu/20/11" })
            Write($"problems/ts/{file}.sgf", Sgf);
    }

    [Fact]
    public async Task RanksComeEasiestFirstAndUnusableFilesAreNamedAndSkipped()
    {
        // Each file fails for a reason of its own: an id that 20 kyu already has, the id 0, a name
        // that is no number, a rank that is no number, a place outside the rank folders, no
        // content, and a last character cut off.
        string[] unusable =
        [
            Write("problems/ts/kyu/5/9.sgf", Sgf),
            Write("problems/ts/kyu/5/0.sgf", Sgf),
            Write("problems/ts/kyu/5/corner.sgf", Sgf),
            Write("problems/ts/kyu/easy/20.sgf", Sgf),
            Write("problems/21.sgf", Sgf),
            Write("problems/ts/kyu/5/22.sgf", ""),
            Write("problems/ts/kyu/6/23.sgf", Sgf[..^1]),
        ];
        var ann = await JoinAsync();

        var ranks = await ann.RequestAsync<TsumegoRankDefinitionResponse>(MessageNames.TsumegoRankDefinition, new());
        var list = await ann.RequestAsync<TsumegoProblemListResponse>(
            MessageNames.TsumegoProblemList,
            new TsumegoProblemListRequest { genre = "ts", rankUnit = "kyu", rankValue = 20 });

        // Kyu ranks count down and dan ranks count up as players get stronger, hence 20, 5, 1, 2.
        // Only problem 3 counts for 5 kyu, although four more files lie in that folder.
        Assert.Equal(
            ["20 kyu: 3", "5 kyu: 1", "1 dan: 1", "2 dan: 1"],
            ranks.definitions!.Select(rank => $"{rank.rankValue} {rank.rankUnit}: {rank.totalCount}"));
        Assert.Equal([9, 10, 11], list.problemIds);
        Assert.All(unusable, file => Assert.Contains(Log, line => line.StartsWith($"Skipped the problem {file}")));
    }

    [Theory]
    [InlineData(1, "Found 1 problem in ")]
    [InlineData(2, "Found 2 problems in ")]
    public void TheLogCountsTheProblemsFound(int count, string told)
    {
        // A folder apart from the constructor's, whose six files would otherwise be counted too.
        var folder = Path.Combine(Folder, "few");
        for (var id = 1; id <= count; id++)
            Write($"few/ts/kyu/5/{id}.sgf", Sgf);
        List<string> lines = [];

        ProblemCollection.Load(folder, (line, _) => lines.Add(line));

        // Demanding a single line also shows that no file was skipped, since each skipped one is
        // logged.
        Assert.Equal(told + folder, Assert.Single(lines));
    }

    [Fact]
    public async Task TheShippedCollectionIsFoundByDefault()
    {
        // Carries over only the server's folder and its listening address, so the problems folder
        // falls back to its default and the constructor's files are not read.
        Settings = new ServerSettings(Settings.Folder) { Listen = Settings.Listen };
        var ann = await JoinAsync();

        var ranks = await ann.RequestAsync<TsumegoRankDefinitionResponse>(MessageNames.TsumegoRankDefinition, new());

        Assert.NotEmpty(ranks.definitions!);
        Assert.DoesNotContain(Log, line => line.StartsWith("Skipped"));
    }

    [Fact]
    public async Task ProgressFollowsTheLatestStarsOfEachProblem()
    {
        var ann = await JoinAsync();
        // The clock moves only when the test advances it, so the first four submissions share this
        // second.
        var start = Clock.GetUtcNow().ToUnixTimeSeconds();
        await Submit(ann, 11, stars: 3);
        await Submit(ann, 9, stars: 1);
        await Submit(ann, 10, stars: 0);
        await Submit(await JoinAsync("bob"), 10, stars: 2);
        Clock.Advance(TimeSpan.FromSeconds(60));
        await Submit(ann, 9, stars: 3);

        // Stars end at 3 and no problem has the id 12. The progress read below shows that neither
        // submission left a trace.
        Assert.Equal(400, (await Submit(ann, 10, stars: 4)).result.code);
        Assert.Equal(404, (await Submit(ann, 12, stars: 3)).result.code);

        var rank = Assert.Single(await Progress(ann));
        // Ann's latest stars are 0 for problem 10 and 3 for 9 and 11, which gives one and two. Her
        // first star for 9 is replaced, and bob's two stars for 10 are not hers.
        Assert.Equal(
            (20, 1, 0, 0, 2, 9),
            (rank.rankValue, rank.star0Count, rank.star1Count, rank.star2Count, rank.star3Count, rank.lastProblemId));
        // Each pair is a problem and the second of its latest result. They come by id, not by
        // time: 9 was submitted last, 60 seconds on, and still leads.
        Assert.Equal([[9, start + 60], [10, start], [11, start]], await Solved(ann, stars: -1));
        Assert.Equal([[10, start]], await Solved(ann, stars: 0));
        Assert.Empty(await Solved(ann, stars: 1));
    }

    [Fact]
    public async Task ASkipCountsOnlyForAnUnsolvedProblemAndASolveStillReplacesTheStars()
    {
        var ann = await JoinAsync();
        var start = Clock.GetUtcNow().ToUnixTimeSeconds();
        await Submit(ann, 9, stars: 3);
        await Submit(ann, 10, stars: 0);
        Clock.Advance(TimeSpan.FromSeconds(60));
        // Zero stars stand for a skip. Problem 9 keeps its three stars, and 10, already skipped,
        // keeps its first time.
        await Submit(ann, 9, stars: 0);
        await Submit(ann, 10, stars: 0);

        Assert.Equal((1, 0, 0, 1, 10), Tally(Assert.Single(await Progress(ann))));
        Assert.Equal([[9, start], [10, start]], await Solved(ann, stars: -1));

        // One star replaces three although it is fewer: a solve counts as the latest result, and
        // moves the time and the last problem with it.
        await Submit(ann, 9, stars: 1);
        Assert.Equal((1, 1, 0, 0, 9), Tally(Assert.Single(await Progress(ann))));
        Assert.Equal([[9, start + 60]], await Solved(ann, stars: 1));

        static (int, int, int, int, int) Tally(TsumegoUserRankProgress rank) =>
            (rank.star0Count, rank.star1Count, rank.star2Count, rank.star3Count, rank.lastProblemId);
    }

    [Fact]
    public async Task AProblemThatIsTakenAwayNoLongerCounts()
    {
        var ann = await JoinAsync();
        await Submit(ann, 9, stars: 3);
        await Submit(ann, 10, stars: 3);

        // The folder is read when a server starts, so the deletion shows only after the new start.
        // Ann's two problems with three stars then count as one.
        File.Delete(Path.Combine(Settings.ProblemsFolder, "ts/kyu/20/10.sgf"));
        await StartAsync();

        Assert.Equal(1, Assert.Single(await Progress(await JoinAsync())).star3Count);
    }

    [Fact]
    public async Task AReportIsStoredOnceForEachProblemAndCategory()
    {
        var ann = await JoinAsync();
        // The second report repeats the first exactly, so four reports leave three rows: another
        // category or another player makes a row of its own.
        foreach (var category in new[] { "report_problem_etc", "report_problem_etc", "report_problem_wrong_answer" })
            await Report(ann, 3, category);
        await Report(await JoinAsync("bob"), 3, "report_problem_etc");

        Assert.Equal(
            ["ann 3 report_problem_etc", "ann 3 report_problem_wrong_answer", "bob 3 report_problem_etc"],
            AskDatabase("SELECT concat_ws(' ', player, problem, category) FROM reports ORDER BY 1"));
    }

    [Fact]
    public async Task AReportTakesOnlyACategoryThatTheGameOffersAndAFloodOfOthersLeavesTheDatabaseAsItWas()
    {
        var ann = await JoinAsync();
        await Report(ann, 3, "report_problem_etc");
        // Measured after one accepted report, so that what this first write adds is not taken for
        // growth caused by the refused ones.
        long before = DatabaseBytes();

        for (int sent = 0; sent < 3000; sent++)
        {
            // The number makes every category new, so none could be turned away merely as a repeat
            // of a stored report.
            var answer = await Report(ann, 3, $"report_problem_{sent}{new string('x', 80)}");
            Assert.Equal((400, "UNKNOWN_CATEGORY"), (answer.result.code, answer.result.message));
        }

        Assert.InRange(DatabaseBytes() - before, 0, 512 * 1024);
        Assert.Equal(
            ["report_problem_etc"], AskDatabase("SELECT category FROM reports"));

        // The journal counts too: every change is written there first.
        long DatabaseBytes() =>
            new[] { "", "-wal" }.Sum(end => new FileInfo($"{Settings.Folder}/players.db{end}") is { Exists: true } file
                ? file.Length
                : 0);
    }

    [Fact]
    public async Task ADatabaseThatHeldTheSameReportTwiceStillOpensWithAllItsData()
    {
        var ann = await JoinAsync();
        // Leaves 9600 of the 10000 gold, a mark by which the player's data is recognised after the
        // database is opened again.
        await ann.SpendAsync(400);
        await Report(ann, 3, "report_problem_etc");
        // The server lets go of the database before the test changes its tables directly.
        await StopAsync();

        // So it was written before a report was kept once.
        AskDatabase("""
            DROP INDEX reports_once;
            INSERT INTO reports SELECT * FROM reports;
            INSERT INTO reports VALUES ('ann', 9, 'report_problem_etc', 1), ('ann', 9, 'report_problem_etc', 2);
            """);
        // The server that starts here finds four rows: two identical ones for problem 3, and two
        // for problem 9 that differ in their last column.
        ann = await JoinAsync();
        // Reporting 9 once more shows that repeats are held back again: one row for each problem
        // must remain.
        await Report(ann, 9, "report_problem_etc");

        Assert.Equal(9600, ann.Greeting.user!.gold);
        Assert.Equal(
            ["3 report_problem_etc", "9 report_problem_etc"],
            AskDatabase("SELECT concat_ws(' ', problem, category) FROM reports ORDER BY 1"));
    }

    /// <summary>
    /// Hands back the answer unchecked, so a test that expects a refusal must look at the result
    /// code itself.
    /// </summary>
    private static Task<TsumegoReportProblemResponse> Report(WirePlayer player, int problem, string category) =>
        player.RequestAsync<TsumegoReportProblemResponse>(
            MessageNames.TsumegoReportProblem,
            new TsumegoReportProblemRequest { problemId = problem, category = category });

    // Each answer claims that the problem was unsolved before, which the server must not rely on.
    private static Task<TsumegoSubmitAnswerResponse> Submit(WirePlayer player, int problem, int stars) =>
        player.RequestAsync<TsumegoSubmitAnswerResponse>(
            MessageNames.TsumegoSubmitAnswer,
            new TsumegoSubmitAnswerRequest { problemId = problem, starCount = stars, prevStarCount = -1 });

    /// <summary>
    /// The request names no rank. The answer has an entry only for ranks in which the player has
    /// results, which is why the tests can ask for a single one.
    /// </summary>
    private static async Task<List<TsumegoUserRankProgress>> Progress(WirePlayer player) =>
        (await player.RequestAsync<TsumegoRankProgressResponse>(MessageNames.TsumegoRankProgress, new())).progresses!;

    /// <summary>
    /// Asks about 20 kyu only, where problems 9, 10 and 11 lie. A star count of -1 asks for results
    /// with any number of stars.
    /// </summary>
    private static async Task<List<List<long>>> Solved(WirePlayer player, int stars)
    {
        var request = new TsumegoSolvedProblemListRequest { genre = "ts", rankUnit = "kyu", rankValue = 20 };
        request.starCount = stars;
        var name = MessageNames.TsumegoSolvedProblemList;
        return (await player.RequestAsync<TsumegoSolvedProblemListResponse>(name, request)).problemIdStars!;
    }
}
