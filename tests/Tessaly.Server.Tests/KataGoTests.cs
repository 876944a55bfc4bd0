using System.Text.Json.Nodes;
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
            ann.AskEngineAsync(Query("same", Recorded("candidates on 19").Moves, size: 19)),
            bob.AskEngineAsync(Query("same", "", more: ""","initialStones":[["B","C7"],["B","G3"]]""")));

        Assert.Equal([("same", "C16"), ("same", "D6")], answers.Select(answer => (answer.id, answer.moveInfos[0].move)));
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

    [Theory]
    [InlineData("die once", Opening, 2, null)]
    [InlineData("hang once", Opening, 2, null)]
    [InlineData("die", Opening, 2, "see the server's log")]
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

    private void UseStandIn(string behaviour) =>
        Settings = Settings with { KataGo = Fixture("katago.mjs"), KataGoModel = Write("model", behaviour) };

    private List<JsonNode> Seen(string model, string field)
    {
        var log = Path.Combine(Folder, model + ".log");
        var wholeLines = File.Exists(log) ? File.ReadAllText(log).Split('\n')[..^1] : [];
        return [.. wholeLines.Select(line => JsonNode.Parse(line)![field]).OfType<JsonNode>()];
    }
}
