/*
 * Checks the requests that the game sends through its link and what it does with the answers. One
 * test runs a chain of them against TestWorld's server to show that both sides understand each
 * other; most others dictate the answers through OutsideServer. Begin starts a request and returns
 * its task at once, so the test can catch the transaction id and answer late, wrongly or out of
 * order, while Await runs the game until the task is done.
 */
using System.Text.Json;
using Tessaly.Net;
using Tessaly.Services.SignIn;
using Tessaly.Tests.Support;
using Tessaly.Wire;

namespace Tessaly.Tests.Net;

public sealed class RequestTests
{
    /// <summary>
    /// The leading space is there because a raw string cannot begin with a quote; JSON ignores it.
    /// </summary>
    private const string Ok = """ "result":{"code":200}""";

    [Fact]
    public void EveryMessageIsUnderstoodByTheServer()
    {
        using var world = new TestWorld();
        using var game = world.Launch().UntilLogon();
        var link = game.Link;

        var rank = game.Await(link.RequestTsumegoRankDefinitionAsync).definitions![0];
        var (genre, unit, value) = (rank.genre, rank.rankUnit, rank.rankValue);
        var ids = game.Await(() => link.RequestTsumegoProblemListAsync(genre, unit, value)).problemIds!;
        Assert.Equal(rank.totalCount, ids.Count);
        Assert.NotEmpty(game.Await(() => link.RequestTsumegoProblemAsync(ids[0])).sgfEnc);

        // The first problem is solved with three stars and the second with two, which gives the
        // counts of one and one below. It also leaves the first as the only entry in the list
        // filtered for three stars.
        game.Await(() => link.SubmitTsumegoAnswerAsync(ids[0], genre, unit, value, starCount: 3, prevStarCount: 0));
        var update = game.Await(() => link.RequestTsumegoUpdateRankProgressAsync(genre, unit, value, 2, ids[1]));
        var solved = game.Await(() => link.RequestTsumegoSolvedProblemListAsync(genre, unit, value, filterStarCount: 3));
        Assert.Equal((1, 1, ids[1]), (update.star3Count, update.star2Count, update.lastProblemId));
        Assert.Equal(ids[0], Assert.Single(solved.problemIdStars!)[0]);
        Assert.Equal(1, Assert.Single(game.Await(link.RequestTsumegoRankProgressAsync).progresses!).star3Count);

        game.Await(link.RequestTsumegoPlayModeAsync);
        game.Await(() => link.ReportTsumegoProblemAsync(ids[0], genre, unit, value, "report_problem_etc"));
        game.Await(() => link.RequestAuthProviderSignInAsync(GooglePlayGameService.ProviderName, "ann"));

        // The task of a purchase only tells that the packet was sent; the new balance arrives
        // through this event. From 10,000 gold, spending 20 leaves 9980, and the advert's 5 make
        // it 9985.
        UserData? trade = null;
        link.PurchaseAnswered += answer => trade = answer;
        Assert.Equal(9980, game.Await(() => link.RequestConsumeGoldAsync(Protocol.CG_MB, 20)).gold);
        var advert = new UserData { tradeCmd = Protocol.AG_AD, amountGold = 5 };
        Assert.True(game.Await(() => link.SendPurchasePacketAsync(advert)));
        game.Until(() => trade is not null);
        Assert.Equal(9985, trade!.gold);
    }

    [Fact]
    public void AnswersFindTheirRequestsInAnyOrderAndStrayOnesAreDropped()
    {
        const string Name = "tsumego_get_problem";
        using var server = new OutsideServer().LogOn();
        var game = server.Game;
        var first = game.Begin(() => game.Link.RequestTsumegoProblemAsync(1));
        var second = game.Begin(() => game.Link.RequestTsumegoProblemAsync(2));
        // The requests are heard in the order in which they were begun, so the first id belongs to
        // problem 1.
        var (firstId, secondId) = (server.ExpectRequest(Name), server.ExpectRequest(Name));

        // Four strays for the first request, none of which may complete or fail it: the right id
        // under another message's name, a problem id that is not a number, an empty transaction
        // id, and a payload that is not an object.
        server.Answer("consume_gold", firstId, Ok);
        server.Answer(Name, firstId, $"\"problemId\":\"unreadable\",{Ok}");
        server.Answer(Name, "", Ok);
        server.Tell("emit", $"message:{Name}_response", "7");
        // This answer is a JSON string that contains the object's JSON, a form that the game must
        // unpack as well.
        string asText = JsonSerializer.Serialize($$"""{"transactionId":"{{secondId}}","problemId":2,{{Ok}}}""");
        server.Tell("emit", $"message:{Name}_response", asText);
        Assert.Equal(2, game.Await(() => second).problemId);
        Assert.False(first.IsCompleted);

        server.Answer(Name, firstId, $"\"problemId\":1,{Ok}");
        Assert.Equal(1, game.Await(() => first).problemId);
    }

    [Fact]
    public void ARequestTimesOutAfterFiveSecondsAndItsLateAnswerHarmsNothing()
    {
        const string Name = "tsumego_get_play_mode";
        using var server = new OutsideServer().LogOn();
        var game = server.Game;
        var late = game.Begin(game.Link.RequestTsumegoPlayModeAsync);
        string lateId = server.ExpectRequest(Name);

        // The two steps add up to exactly five seconds: still waiting at 4.9, failed at 5.0.
        game.Pass(4.9);
        Assert.False(late.IsCompleted);
        game.Pass(0.1);
        Assert.EndsWith($"message:{Name}_response:{lateId}", game.UntilFailure<TimeoutException>(late).Message);

        var next = game.Begin(game.Link.RequestTsumegoPlayModeAsync);
        // The late answer arrives while a request of the same name is open. Only the id tells them
        // apart, so the result must be 2 and not 1.
        server.Answer(Name, lateId, $"\"pickMethod\":1,{Ok}");
        server.Answer(Name, server.ExpectRequest(Name), $"\"pickMethod\":2,{Ok}");
        Assert.Equal(2, game.Await(() => next).pickMethod);
    }

    [Fact]
    public void WithoutASocketARequestFailsAtOnceAndOnADroppedOneItTimesOut()
    {
        using var world = new TestWorld();
        using var game = world.Launch();
        // The game has launched but not logged on, so there is no socket and the request fails
        // without waiting. After a drop, the same request is accepted and ends in a timeout
        // instead.
        var early = game.Begin(game.Link.RequestTsumegoPlayModeAsync);
        Assert.StartsWith("소켓 전송 실패: message:tsumego_get_play_mode_request", game.UntilFailure<IOException>(early).Message);

        game.UntilLogon();
        world.Server!.DropConnections();
        game.UntilPopup("not_connected");
        game.UntilFailure<TimeoutException>(game.Begin(game.Link.RequestTsumegoPlayModeAsync));
    }

    /// <summary>
    /// The player starts with 95 gold. The balance sent is adopted when the code is 200 or the
    /// message is NOT_ENOUGH_GOLD, and 95 stays when no balance comes or the answer is of another
    /// kind, such as code 201. Only code 200 without that message counts as paid; an answer without
    /// a result fails with an empty text.
    /// </summary>
    [Theory]
    [InlineData(""" "gold":75,"result":{"code":200}""", null, 75)]
    [InlineData(""" "gold":5,"result":{"code":200,"message":"NOT_ENOUGH_GOLD"}""", "not_enough_gold", 5)]
    [InlineData(""" "gold":0,"result":{"code":402,"message":"NOT_ENOUGH_GOLD"}""", "not_enough_gold", 0)]
    [InlineData(""" "result":{"code":402,"message":"NOT_ENOUGH_GOLD"}""", "not_enough_gold", 95)]
    [InlineData(""" "gold":75,"result":{"code":201,"message":"odd"}""", "odd", 95)]
    [InlineData(""" "gold":75""", "", 95)]
    public void SpendingKeepsTheServersBalanceAndFailsUnlessItWasPaid(string answer, string? failure, int balance)
    {
        using var server = new OutsideServer().LogOn();
        var spend = server.Game.Begin(() => server.Game.Link.SpendGoldAsync(Protocol.CG_MB, 20));

        server.Answer("consume_gold", server.ExpectRequest("consume_gold"), answer);
        // Waits for completion only, because some cases end in a failure that is compared below;
        // on success the exception is null and so is the expected text.
        server.Game.Until(() => spend.IsCompleted);

        Assert.Equal((failure, balance), (spend.Exception?.InnerException!.Message, UserCloudData.Instance.gold));
    }

    [Fact]
    public void EngineQueriesGoOutUnchangedAndAnswersArriveInOrder()
    {
        using var server = new OutsideServer().LogOn();
        List<KatagoPacket> answers = [];
        server.Game.Link.KatagoAnswered += answers.Add;
        // Not valid JSON, not pure ASCII and over 30,000 characters long, so any parsing,
        // re-encoding or cutting on the way would show.
        string query = "{\"한\":1}^" + new string('q', 30_000);
        string ownership = string.Join(',', Enumerable.Repeat("0.123456", 3000));

        Assert.True(server.Game.Await(() => server.Game.Link.SendKatagoPacketAsync(query)));
        Assert.Equal(query, server.Expect("message:katago_request"));
        server.Tell("emit", "message:katago_response", $$"""{"id":"long","ownership":[{{ownership}}]}""");
        server.Tell("emit", "message:katago_response", JsonSerializer.Serialize("""{"id":"text"}"""));
        // Text that is not JSON still reaches the listener, as an answer with an empty id and its
        // error set.
        server.Tell("emit", "message:katago_response", "\"engine crashed\"");
        server.Game.Until(() => answers.Count == 3);

        Assert.Equal(
            [("long", 3000, false), ("text", 0, false), ("", 0, true)],
            answers.Select(answer => (answer.id, answer.ownership.Length, answer.error is not null)));
    }
}
