/*
 * Drives the server's KataGo support over a player's connection, with a scripted program in the
 * engine's place, and checks both what reaches the player and what reaches the engine. UseStandIn
 * writes the wished behaviour into the model's own contents and points Settings at it; tests that
 * run the engine do this before the first JoinAsync. The program logs its arguments, process id
 * and queries as JSON lines beside the model, and Seen and Started read them back. Expected
 * answers come from recorded engine sessions, and time limits pass by advancing Clock. Two tests
 * call KataGoLevels directly, without a server.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tessaly.Server.Engines;
using Tessaly.Server.Engines.KataGo;
using Tessaly.Server.Players;
using static Tessaly.Server.Tests.Support.WirePlayer;

namespace Tessaly.Server.Tests;

public class KataGoTests : ServerTest
{
    private const string Opening = "B E5, W C4";
    /// <summary>
    /// Starts with a comma because Query appends it to the fields of a request that is already
    /// begun.
    /// </summary>
    private const string Count = ""","includeOwnership":true""";

    // Each colour's stones are the other's turned half round, so the position is even by the stones alone.
    private const string Mirrored = "B C3, W G7, B C7, W G3";

    /// <summary>
    /// A player's request is not passed on: the server writes a query of its own, with its own id,
    /// limits and settings, and puts the player's id back on the answer.
    /// </summary>
    [Fact]
    public async Task TheEngineGetsARebuiltQueryAndThePlayerOnlyItsAnswer()
    {
        UseStandIn("answer");
        // The overrideSettings value is JSON inside a string. The rebuilt query must hold it
        // parsed and merged with the server's own maxTime.
        Configure("""{"katago": ["analysisPVLen", "7", "overrideSettings", "{\"wideRootNoise\": 0.1}"]}""");
        var ann = await JoinAsync();
        const string Smuggled = ""","action":"terminate_all","analysisPVLen":99,"maxTime":1e9,"includePolicy":true""";

        // Each smuggled field must lose: a million visits become 1200, a PV length of 99 becomes
        // the configured 7, maxTime becomes 60 inside overrideSettings, and action and
        // includePolicy vanish.
        await ann.EmitAsync(SocketEvents.KatagoRequest, Query("mine", Opening, visits: 1_000_000, more: Smuggled));
        var answer = await ann.NextAsync(SocketEvents.KatagoResponse);

        // In the recording a warning comes before this answer.
        var expected = Recorded("maxTime at the top level").Answer;
        // The recording has the id it was made with. All else must match to the last field, so
        // nothing may be added to or dropped from the engine's answer.
        expected["id"] = "mine";
        Assert.True(JsonNode.DeepEquals(expected, JsonNode.Parse(answer.GetRawText())), answer.GetRawText());

        var sent = Assert.Single(Seen("model", "query"));
        var rebuilt = JsonNode.Parse("""
            {"id": "q1", "moves": [["B", "E5"], ["W", "C4"]], "rules": "tromp-taylor", "komi": 6.5,
             "boardXSize": 9, "boardYSize": 9, "maxVisits": 1200, "analysisPVLen": 7,
             "overrideSettings": {"wideRootNoise": 0.1, "maxTime": 60}}
            """);
        Assert.True(JsonNode.DeepEquals(rebuilt, sent), sent.ToJsonString());

        var arguments = Seen("model", "args")[0].AsArray().GetValues<string>().ToList();
        Assert.Contains("-override-config reportAnalysisWinratesAs=BLACK", string.Join(' ', arguments));
        // The pattern wants the three settings next to each other and in this order. IndexOf
        // compares whole arguments, so "-config" does not match "-override-config"; the path is
        // the argument after it.
        Assert.Matches(
            @"numAnalysisThreads = \d+\s+numSearchThreadsPerAnalysisThread = \d+\s+nnMaxBatchSize = \d+",
            File.ReadAllText(arguments[arguments.IndexOf("-config") + 1]));
    }

    /// <summary>
    /// Both players use the id "same" and the engine answers the second query first, so neither the
    /// player's id nor the order of arrival can tell the answers apart. Only the server's own ids
    /// can.
    /// </summary>
    [Fact]
    public async Task AnswersOutOfOrderReachTheirOwnPlayersEvenUnderEqualIds()
    {
        UseStandIn("answer two in reverse");
        var (ann, bob) = (await JoinAsync("ann"), await JoinAsync("bob"));

        var answers = await Task.WhenAll(
            ann.AskEngineAsync(Query("same", Opening)),
            bob.AskEngineAsync(Query("same", "", more: ""","initialStones":[["B","C7"],["B","G3"]]""")));

        // WhenAll keeps the order of its arguments, not of completion, so the first answer is
        // ann's and the second bob's.
        Assert.Equal([("same", "D3"), ("same", "D6")], answers.Select(answer => (answer.id, answer.moveInfos[0].move)));
        Assert.Contains(Seen("model", "query"), query => query["initialStones"]?.AsArray().Count == 2);
    }

    [Fact]
    public async Task EachModelHasOneProcessWhichEndsWithTheServer()
    {
        UseStandIn("answer");
        Settings = Settings with { KataGoLevelModels = new Dictionary<int, string> { [6] = Write("small", "answer") } };
        var ann = await JoinAsync();
        // Joining starts no process; the first query does.
        Assert.Empty(Seen("model", "pid"));

        // Level 6 has a model of its own and is asked twice; 40, 20 and 15 share the main model.
        // That makes three queries to one and two to the other, with one process each.
        foreach (var level in new[] { 40, 6, 20, 6, 15 })
            await ann.AskEngineAsync(Query("q", Opening, level: level));
        await StopAsync();

        Assert.Equal((3, 2), (Seen("model", "query").Count, Seen("small", "query").Count));
        Assert.True(HasEnded((int)Assert.Single(Seen("model", "pid"))));
        Assert.True(HasEnded((int)Assert.Single(Seen("small", "pid"))));
        Assert.Contains(Log, line => line.StartsWith("KataGo plays"));
    }

    /// <summary>
    /// Follows the number of visits and the includePolicy flag for each level. The policy is asked
    /// for only where the server may replace the engine's move by a stray.
    /// </summary>
    [Fact]
    public async Task LevelsBelowTheirModelSearchLessAndPlayStraysDrawnFromTheNetworksPolicy()
    {
        UseStandIn("answer");
        Settings = Settings with { KataGoLevelModels = new Dictionary<int, string> { [10] = Write("ten", "answer") } };
        var ann = await JoinAsync();
        var gentlest = Recorded("the gentlest level");

        // Of 500 visits, level 40 gets all, level 20 a quarter (125) and level 15 a sixteenth
        // (31). Level 10 has its own model and so gets the full 500 there. Level 6 comes down to
        // 2.
        foreach (var level in new[] { 40, 20, 15, 10, 6 })
            await ann.AskEngineAsync(Query("q", gentlest.Moves, level: level, visits: 500));
        // This id asks for advice and the next request for a count. Neither asks for the policy,
        // and the count sends two queries, which gives the three entries of (2, false) below.
        await ann.AskEngineAsync(Query("q-Q", gentlest.Moves, level: 6, visits: 500));
        await ann.AskEngineAsync(Query("q", Mirrored, level: 6, visits: 500, more: Count));
        var answers = new List<KatagoPacket>();
        // Whether a move strays is drawn at random, so one answer would prove nothing; twenty make
        // a stray all but certain. Asking for 10 visits still gives 2, the same as asking for 500.
        for (var move = 0; move < 20; move++)
            answers.Add(await ann.AskEngineAsync(Query("q", gentlest.Moves, level: 6, visits: 10)));

        // Advice and counts are the engine's own, at every level.
        var sent = Seen("model", "query").Select(query => ((int)query["maxVisits"]!, query["includePolicy"] != null));
        Assert.Equal(
            [
                (500, false), (125, true), (31, true), (2, true), (2, false), (2, false), (2, false),
                .. Enumerable.Repeat((2, true), 20),
            ],
            sent);
        Assert.Equal(500, (int)Seen("ten", "query").Single()["maxVisits"]!);

        // The real engine took the query without a warning, and its answer has the policy of every point.
        var recorded = JsonNode.Parse(RecordedQuery("the gentlest level"))!.AsObject();
        var last = Seen("model", "query")[^1].AsObject();
        // The server numbers its queries, so the ids differ. The id is copied as a string because
        // a JsonNode that already has a parent cannot be put into a second one.
        last["id"] = recorded["id"]!.ToString();
        Assert.True(JsonNode.DeepEquals(recorded, last), last.ToJsonString());

        // The policy stays with the server, and a stray is a point that the network holds legal.
        var policy = gentlest.Answer["policy"]!.AsArray().Select(prior => (double)prior!).ToList();
        var choice = gentlest.Answer["moveInfos"]![0]!["move"]!.ToString();
        // The policy lists a prior for each point, with a negative number where a move is illegal,
        // so a prior above zero means a legal point.
        Assert.All(answers, answer => Assert.True(policy[EngineMove.IndexOf(answer.moveInfos[0].move, 9)] > 0));
        Assert.Contains(answers, answer => answer.moveInfos[0].move != choice);
    }

    /// <summary>
    /// A count must not depend on whose turn it is, so the server asks for the position with each
    /// side to move and combines the two answers.
    /// </summary>
    [Fact]
    public async Task ACountIsTheSameWithEitherColourToMoveAndReadsEvenStonesAsEven()
    {
        UseStandIn("answer");
        var ann = await JoinAsync();

        // Asked once, KataGo gives the side to move about ten points, and as much after two passes.
        List<KatagoPacket> counts = [];
        foreach (var moves in new[] { Mirrored, Mirrored + ", B pass", Mirrored + ", B pass, W pass" })
            counts.Add(await ann.AskEngineAsync(Query("q", moves, more: Count)));

        Assert.Equal(counts[0].ownership, counts[1].ownership);
        Assert.Equal(counts[0].rootInfo.scoreLead, counts[1].rootInfo.scoreLead);
        foreach (var count in counts)
        {
            Assert.Equal(81, count.ownership.Length);
            // Counts a point as owned only beyond 0.5 either way, +1 for one colour and -1 for the
            // other. Even stones must come out near zero, both by points and by the raw sum.
            Assert.InRange(count.ownership.Sum(value => value > 0.5 ? 1 : value < -0.5 ? -1 : 0), -2, 2);
            Assert.InRange(count.ownership.Sum(), -3, 3);

            // White's lead is the komi's.
            Assert.InRange(count.rootInfo.scoreLead, -6.5 - 2, -6.5 + 2);
        }

        // Both turns of each count, in the time of one.
        var sent = Seen("model", "query");
        Assert.Equal(6, sent.Count);
        // Each of the two turns gets 30 seconds, half the 60 of an ordinary query.
        Assert.All(sent, query => Assert.Equal(
            (true, 30.0),
            ((bool)query["includeOwnership"]!, (double)query["overrideSettings"]!["maxTime"]!)));
    }

    /// <summary>
    /// On this 3 × 3 board the policy runs by rows from the top: C3 0.3, B2 0.1, A1 0.5, C1 0.05,
    /// then pass 0.05. With A1 chosen and C3 its mirror image, B2 and C1 remain, 0.15 in all. A
    /// draw of 0 picks B2; 0.99 × 0.15 = 0.1485 lies beyond B2's 0.1 and picks C1. Pass is no
    /// stray, and a chosen pass is left alone.
    /// </summary>
    [Theory]
    [InlineData("A1", 0.0, 0.0, "B2 A1 C3")] // Neither the choice nor its mirror image is a stray.
    [InlineData("A1", 0.0, 0.99, "C1 A1 C3 B2")]
    [InlineData("A1", 0.95, 0.0, "A1 C3 B2")] // Level 5 plays its own choice in a tenth of its moves.
    [InlineData("pass", 0.0, 0.0, "pass C3 B2")]
    public void AStrayIsAnotherLegalPointThatLeadsTheAnswer(string choice, double toStray, double which, string moves)
    {
        var answer = JsonNode.Parse($$"""
            {"moveInfos": [{"move": "{{choice}}", "order": 0}, {"move": "C3", "isSymmetryOf": "{{choice}}", "order": 1},
                           {"move": "B2", "order": 2}],
             "rootInfo": {"winrate": 0.4, "scoreLead": -1.5},
             "policy": [-1, -1, 0.3, -1, 0.1, -1, 0.5, -1, 0.05, 0.05]}
            """)!.AsObject();
        // The first draw decides whether to stray and the second which point. A third would throw,
        // as the queue is then empty.
        var draws = new Queue<double>([toStray, which]);

        KataGoLevels.Stray(answer, KataGoLevels.StepsBelowTop(6), 3, draws.Dequeue);

        var infos = answer["moveInfos"]!.AsArray();
        Assert.Equal(moves, string.Join(' ', infos.Select(info => info!["move"])));
        // Moving or inserting a stray shifts the others, so order must be renumbered from 0 to
        // agree with the list.
        Assert.Equal(Enumerable.Range(0, infos.Count), infos.Select(info => (int)info!["order"]!));
        Assert.Null(answer["policy"]);
        // C1 was not among the engine's candidates, so its entry is built: the prior from the
        // policy, no visits, and the winrate and score of the root.
        if (moves.StartsWith("C1", StringComparison.Ordinal))
        {
            var stray = JsonNode.Parse("""
                {"move": "C1", "prior": 0.05, "visits": 0, "winrate": 0.4, "scoreLead": -1.5, "pv": ["C1"], "order": 0}
                """);
            Assert.True(JsonNode.DeepEquals(stray, infos[0]), infos[0]!.ToJsonString());
        }
    }

    /// <summary>
    /// Takes each number of visits found in the configuration's tables. Comparing neighbours is
    /// enough, since the order carries through the list. Visits may tie, as small efforts meet at
    /// the same minimum, but the share of strays must strictly grow as levels fall.
    /// </summary>
    [Fact]
    public void AtEverySearchEffortEachLevelSearchesNoLessAndStraysLessThanTheNext()
    {
        var config = ConfigFile.Load(null);
        int[][] tables =
        [
            config.gameSubLevel1, config.gameSubLevel2, config.gameSubLevel3, config.gameSubLevel4,
            config.gameSubLevel5, config.gameSubLevel6,
        ];

        foreach (var effort in tables.SelectMany(visits => visits).Distinct())
        {
            var levels = KataGoLevels.Levels.Select(level => KataGoLevels.StepsBelowTop(level))
                .Select(steps => (Visits: KataGoLevels.Visits(effort, steps), Stray: KataGoLevels.StrayShare(steps)))
                .ToList();
            foreach (var (higher, lower) in levels.Zip(levels.Skip(1)))
                Assert.True(higher.Visits >= lower.Visits && higher.Stray < lower.Stray, $"{effort}: {higher}, {lower}");
        }
    }

    /// <summary>
    /// The network's buffers are sized for one board, so a process serves a single size. It ends
    /// once IdleTime has passed since its last query.
    /// </summary>
    [Fact]
    public async Task EachBoardSizeHasAProcessOfItsOwnUntilItIsIdle()
    {
        UseStandIn("answer");
        var ann = await JoinAsync();
        var nineteen = Recorded("candidates on 19").Moves;

        await ann.AskEngineAsync(Query("q", Opening));
        await ann.AskEngineAsync(Query("q", nineteen, size: 19));
        await ann.AskEngineAsync(Query("q", Opening));
        Assert.Equal([9, 19], Started().Select(process => process.Size));

        // One minute short of the limit both still run, and the query on 19 starts that process's
        // idle time anew. The next minute therefore ends only the process for 9.
        Clock.Advance(KataGoEngine.IdleTime - TimeSpan.FromMinutes(1));
        await ann.AskEngineAsync(Query("q", nineteen, size: 19));
        Assert.DoesNotContain(Started(), process => HasEnded(process.Pid));

        Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal([true, false], Started().Select(process => HasEnded(process.Pid)));

        // Started again when asked again, and a 19-line query still has its own.
        await ann.AskEngineAsync(Query("q", Opening));
        Assert.Equal([9, 19, 9], Started().Select(process => process.Size));
        Assert.Equal(5, Seen("model", "query").Count);
        Assert.Contains(Log, line => line.StartsWith("Stopping KataGo for 9 × 9"));
    }

    [Fact]
    public async Task ASmallBoardIsAnsweredWhileEveryPlaceOnALargeOneIsBusy()
    {
        UseStandIn("hold 19");
        var (ann, bob) = (await JoinAsync("ann"), await JoinAsync("bob"));
        var nineteen = Recorded("candidates on 19").Moves;
        for (var i = 0; i < 3; i++)
            await ann.EmitAsync(SocketEvents.KatagoRequest, Query($"nineteen-{i}", nineteen, size: 19));
        // Two of the three queries are sent and held unanswered; the third waits in the server for
        // a place.
        await Until(() => Seen("model", "query").Count == 2);

        var answer = await bob.AskEngineAsync(Query("nine", Opening));

        Assert.Equal(("nine", null), (answer.id, answer.error));
        Assert.Equal([19, 19, 9], Seen("model", "query").Select(query => (int)query["boardXSize"]!));

        // Still searching for a player who is still there: the small board took no place of theirs.
        Assert.Equal(9999, (await ann.SpendAsync(1)).gold);
    }

    /// <summary>
    /// A process that dies or falls silent is replaced and the query asked once more; a second
    /// failure becomes the player's error. An error the engine itself reports, such as an illegal
    /// move, is passed on without a second try.
    /// </summary>
    [Theory]
    [InlineData("die once", Opening, 2, null)]
    [InlineData("hang once", Opening, 2, null)]
    [InlineData("die", Opening, 2, "stopped answering")]
    [InlineData("answer", "B E5, W E5", 1, "Illegal move 1: E5")]
    public async Task AFaultEndsInExactlyOneAnswer(string behaviour, string moves, int timesAsked, string? error)
    {
        UseStandIn(behaviour);
        var ann = await JoinAsync();

        var asking = ann.AskEngineAsync(Query("q", moves));
        if (behaviour == "hang once")
        {
            // Silent for a few seconds beyond the query's time limit, counted from when it said it was ready.
            await Until(() => Seen("model", "query").Count == 1 && Log.Contains("KataGo is ready."));
            Clock.Advance(TimeSpan.FromSeconds(60 + 10));
        }

        var answer = await asking;
        Assert.Equal(("q", error is null, timesAsked), (answer.id, answer.error is null, Seen("model", "query").Count));
        // Looks for the expected error text, or for the move D3 where no error is expected.
        Assert.Contains(error ?? "D3", answer.error ?? answer.moveInfos[0].move);
        Assert.All(Seen("model", "pid").SkipLast(1), pid => Assert.True(HasEnded((int)pid)));
        // Only a process that dies by itself logs an exit code of 1; one that hangs is ended by
        // the server.
        Assert.Equal(behaviour.StartsWith("die"), Log.Any(line => line.Contains("exited with code 1")));

        // A second answer would arrive here in place of the balance.
        await ann.SpendAsync(1);
    }

    /// <summary>
    /// With no level the main model is broken; with level 6 only that level's own model is. The log
    /// must name the setting that has to be changed.
    /// </summary>
    [Theory]
    [InlineData(null, "TESSALY_KATAGO_MODEL")]
    [InlineData(6, "TESSALY_KATAGO_MODEL_6")]
    public async Task AKataGoThatEndsBeforeItIsReadyIsGivenUpForGnuGoAndTheSettingNamed(int? level, string setting)
    {
        UseStandIn("answer");
        var notAModel = Write("notes.txt", "not a model");
        Settings = level is { } own
            ? Settings with { KataGoLevelModels = new Dictionary<int, string> { [own] = notAModel } }
            : Settings with { KataGoModel = notAModel };
        var ann = await JoinAsync();

        var answers = new List<KatagoPacket>();
        for (var i = 0; i < 3; i++)
            answers.Add(await ann.AskEngineAsync(Query("q", Opening, level: level ?? 40)));

        // Started once, not once or twice again for every query, and GNU Go answered each.
        Assert.Single(Seen("notes.txt", "pid"));
        // The player gets a real move and no error, but a notice that KataGo failed.
        Assert.All(answers, answer => Assert.Equal(
            ("q", null, EngineNotice.KataGoFailed, true),
            (answer.id, answer.error, answer.notice, answer.moveInfos.Length > 0)));
        var told = Assert.Single(Log, line => line.StartsWith("KataGo cannot play"));
        Assert.Contains($"check that {setting} ({notAModel}) is a model", told);
        Assert.Contains($"Error: could not load the model {notAModel}", told);
        Assert.Contains("GNU Go plays in its place", told);
        Assert.DoesNotContain(Log, line => line.StartsWith("The engine failed"));

        // The levels of a good model still have KataGo.
        if (level is not null)
            Assert.Null((await ann.AskEngineAsync(Query("q", Opening, level: 40))).notice);
    }

    [Fact]
    public async Task AKataGoThatIsNoProgramIsGivenUpAndWithoutGnuGoNoGameIsSold()
    {
        UseStandIn("answer");
        var notAProgram = Write("katago-notes.txt", "not a program");
        // With the execute bit set, the start fails because of the contents and not for want of
        // permission. Windows has no such modes, and the call would throw there.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(notAProgram, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Settings = Settings with { KataGo = notAProgram, GnuGo = "no-such-program" };
        var ann = await JoinAsync();
        // The first game is sold because nothing has tried to start an engine yet. The failure is
        // found by the query below, and from then on a purchase is refused with the gold left at
        // 9600.
        Assert.Equal(200, (await ann.SpendAsync(400)).result.code);

        var answer = await ann.AskEngineAsync(Query("q", Opening));

        Assert.Equal((EngineRefusal.NoEngine, null), (answer.refused, answer.notice));
        Assert.Contains(Log, line => line.StartsWith($"KataGo cannot play: TESSALY_KATAGO ({notAProgram}) cannot be run"));
        var refused = await ann.SpendAsync(400);
        Assert.Equal((503, GoldLedger.NoEngine, 9600), (refused.result.code, refused.result.message, refused.gold));
    }

    /// <summary>
    /// Each line of the recording is one JSON case. Single throws unless exactly one description
    /// begins with the given text, so a vague or mistyped one fails at once.
    /// </summary>
    private static string RecordedQuery(string description) => File.ReadLines(Fixture("katago-1.17.2.jsonl"))
        .Select(line => JsonNode.Parse(line)!)
        .Single(entry => entry["case"]!.ToString().StartsWith(description, StringComparison.Ordinal))["stdin"]!
        .ToString();

    /// <summary>The processes started, in turn, with the size of their network's buffers.</summary>
    private List<(int Size, int Pid)> Started() =>
    [
        .. File.ReadAllText(Path.Combine(Folder, "model.log")).Split('\n')[..^1]
            .Select(line => JsonNode.Parse(line)!)
            .Where(entry => entry["pid"] is not null)
            .Select(entry => (BufferSize(entry["args"]!.AsArray().GetValues<string>()), (int)entry["pid"]!)),
    ];

    /// <summary>
    /// Takes the argument after -override-config, a comma-separated list of name=value pairs, and
    /// reads those whose names begin with maxBoard. They must agree: two values of 19 give 19,
    /// while 9 and 19 fail the test.
    /// </summary>
    private static int BufferSize(IEnumerable<string> arguments)
    {
        var overrides = arguments.SkipWhile(argument => argument != "-override-config").ElementAt(1);
        var sizes = overrides.Split(',').Where(pair => pair.StartsWith("maxBoard")).Select(pair => pair.Split('=')[1]);
        return int.Parse(Assert.Single(sizes.Distinct()), CultureInfo.InvariantCulture);
    }

    private void UseStandIn(string behaviour) =>
        Settings = Settings with { KataGo = Fixture("katago.mjs"), KataGoModel = Write("model", behaviour) };

    /// <summary>
    /// Gives the named field of each log line that has it, in the order written, and an empty list
    /// if the model has not been started. What follows the last line break is dropped, because the
    /// process may still be writing that line and half a line would not parse.
    /// </summary>
    private List<JsonNode> Seen(string model, string field)
    {
        var log = Path.Combine(Folder, model + ".log");
        var wholeLines = File.Exists(log) ? File.ReadAllText(log).Split('\n')[..^1] : [];
        return [.. wholeLines.Select(line => JsonNode.Parse(line)![field]).OfType<JsonNode>()];
    }
}
