using System.Globalization;
using System.Text.Json.Nodes;
using Tessaly.Server.Engines.KataGo;
using Tessaly.Server.Players;
using static Tessaly.Server.Tests.Support.WirePlayer;

namespace Tessaly.Server.Tests;

public class KataGoTests : ServerTest
{
    private const string Opening = "B E5, W C4";

    [Fact]
    public async Task TheEngineGetsARebuiltQueryAndThePlayerOnlyItsAnswer()
    {
        UseStandIn("answer");
        Configure("""{"katago": ["analysisPVLen", "7", "overrideSettings", "{\"wideRootNoise\": 0.1}"]}""");
        var ann = await JoinAsync();
        const string Smuggled = ""","action":"terminate_all","analysisPVLen":99,"maxTime":1e9,"includeOwnership":true""";

        await ann.EmitAsync(SocketEvents.KatagoRequest, Query("mine", Opening, visits: 1_000_000, more: Smuggled));
        var answer = await ann.NextAsync(SocketEvents.KatagoResponse);

        // In the recording a warning comes before this answer.
        var expected = Recorded("maxTime at the top level").Answer;
        expected["id"] = "mine";
        Assert.True(JsonNode.DeepEquals(expected, JsonNode.Parse(answer.GetRawText())), answer.GetRawText());

        var sent = Assert.Single(Seen("model", "query"));
        var rebuilt = JsonNode.Parse("""
            {"id": "q1", "moves": [["B", "E5"], ["W", "C4"]], "rules": "tromp-taylor", "komi": 6.5,
             "boardXSize": 9, "boardYSize": 9, "maxVisits": 1200, "includeOwnership": true, "analysisPVLen": 7,
             "overrideSettings": {"wideRootNoise": 0.1, "maxTime": 60}}
            """);
        Assert.True(JsonNode.DeepEquals(rebuilt, sent), sent.ToJsonString());

        var arguments = Seen("model", "args")[0].AsArray().GetValues<string>().ToList();
        Assert.Contains("-override-config reportAnalysisWinratesAs=BLACK", string.Join(' ', arguments));
        Assert.Matches(
            @"numAnalysisThreads = \d+\s+numSearchThreadsPerAnalysisThread = \d+\s+nnMaxBatchSize = \d+",
            File.ReadAllText(arguments[arguments.IndexOf("-config") + 1]));
    }

    [Fact]
    public async Task AnswersOutOfOrderReachTheirOwnPlayersEvenUnderEqualIds()
    {
        UseStandIn("answer two in reverse");
        var (ann, bob) = (await JoinAsync("ann"), await JoinAsync("bob"));

        var answers = await Task.WhenAll(
            ann.AskEngineAsync(Query("same", Opening)),
            bob.AskEngineAsync(Query("same", "", more: ""","initialStones":[["B","C7"],["B","G3"]]""")));

        Assert.Equal([("same", "D3"), ("same", "D6")], answers.Select(answer => (answer.id, answer.moveInfos[0].move)));
        Assert.Contains(Seen("model", "query"), query => query["initialStones"]?.AsArray().Count == 2);
    }

    [Fact]
    public async Task EachModelHasOneProcessWhichEndsWithTheServer()
    {
        UseStandIn("answer");
        Settings = Settings with { KataGoLevelModels = new Dictionary<int, string> { [6] = Write("small", "answer") } };
        var ann = await JoinAsync();
        Assert.Empty(Seen("model", "pid"));

        foreach (var level in new[] { 40, 6, 20, 6, 15 })
            await ann.AskEngineAsync(Query("q", Opening, level: level));
        await StopAsync();

        Assert.Equal((3, 2), (Seen("model", "query").Count, Seen("small", "query").Count));
        Assert.True(HasEnded((int)Assert.Single(Seen("model", "pid"))));
        Assert.True(HasEnded((int)Assert.Single(Seen("small", "pid"))));
        Assert.Contains(Log, line => line.StartsWith("KataGo plays"));
    }

    [Fact]
    public async Task LevelsBelowTheirModelSearchLessAndTheGentlestLetChanceIn()
    {
        UseStandIn("answer");
        Settings = Settings with { KataGoLevelModels = new Dictionary<int, string> { [10] = Write("ten", "answer") } };
        var ann = await JoinAsync();
        var gentlest = Recorded("the gentlest level");

        foreach (var level in new[] { 40, 20, 15, 10, 6 })
            await ann.AskEngineAsync(Query("q", gentlest.Moves, level: level, visits: 500));
        await ann.AskEngineAsync(Query("q", gentlest.Moves, level: 6, visits: 10));

        const string Timed = "\"maxTime\":60";
        var sent = Seen("model", "query").Select(query => ((int)query["maxVisits"]!, query["overrideSettings"]!));
        Assert.Equal(
            [(500, Timed), (125, Timed), (31, Timed), (2, Gentlest), (2, Gentlest)],
            sent.Select(query => (query.Item1, query.Item2.ToJsonString().Trim('{', '}'))));
        Assert.Equal(500, (int)Seen("ten", "query").Single()["maxVisits"]!);

        // The real engine took these settings without a warning.
        var recorded = JsonNode.Parse(RecordedQuery("the gentlest level"))!.AsObject();
        var last = Seen("model", "query")[^1].AsObject();
        Assert.True(JsonNode.DeepEquals(recorded["overrideSettings"], last["overrideSettings"]), last.ToJsonString());
    }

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
        await Until(() => Seen("model", "query").Count == 2);

        var answer = await bob.AskEngineAsync(Query("nine", Opening));

        Assert.Equal(("nine", null), (answer.id, answer.error));
        Assert.Equal([19, 19, 9], Seen("model", "query").Select(query => (int)query["boardXSize"]!));

        // Still searching for a player who is still there: the small board took no place of theirs.
        Assert.Equal(9999, (await ann.SpendAsync(1)).gold);
    }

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
        Assert.Contains(error ?? "D3", answer.error ?? answer.moveInfos[0].move);
        Assert.All(Seen("model", "pid").SkipLast(1), pid => Assert.True(HasEnded((int)pid)));
        Assert.Equal(behaviour.StartsWith("die"), Log.Any(line => line.Contains("exited with code 1")));

        // A second answer would arrive here in place of the balance.
        await ann.SpendAsync(1);
    }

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
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(notAProgram, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Settings = Settings with { KataGo = notAProgram, GnuGo = "no-such-program" };
        var ann = await JoinAsync();
        Assert.Equal(200, (await ann.SpendAsync(400)).result.code);

        var answer = await ann.AskEngineAsync(Query("q", Opening));

        Assert.Equal((EngineRefusal.NoEngine, null), (answer.refused, answer.notice));
        Assert.Contains(Log, line => line.StartsWith($"KataGo cannot play: TESSALY_KATAGO ({notAProgram}) cannot be run"));
        var refused = await ann.SpendAsync(400);
        Assert.Equal((503, GoldLedger.NoEngine, 9600), (refused.result.code, refused.result.message, refused.gold));
    }

    private const string Gentlest =
        "\"maxTime\":60,\"rootNoiseEnabled\":true,\"rootDirichletNoiseWeight\":0.4,\"rootPolicyTemperature\":1.5";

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

    private static int BufferSize(IEnumerable<string> arguments)
    {
        var overrides = arguments.SkipWhile(argument => argument != "-override-config").ElementAt(1);
        var sizes = overrides.Split(',').Where(pair => pair.StartsWith("maxBoard")).Select(pair => pair.Split('=')[1]);
        return int.Parse(Assert.Single(sizes.Distinct()), CultureInfo.InvariantCulture);
    }

    private void UseStandIn(string behaviour) =>
        Settings = Settings with { KataGo = Fixture("katago.mjs"), KataGoModel = Write("model", behaviour) };

    private List<JsonNode> Seen(string model, string field)
    {
        var log = Path.Combine(Folder, model + ".log");
        var wholeLines = File.Exists(log) ? File.ReadAllText(log).Split('\n')[..^1] : [];
        return [.. wholeLines.Select(line => JsonNode.Parse(line)![field]).OfType<JsonNode>()];
    }
}
