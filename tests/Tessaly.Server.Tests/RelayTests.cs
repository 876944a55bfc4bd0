/*
 * Follows analysis queries from a player's socket through the server's checks, bounds and queue to
 * an engine, and their answers back. Test engines take the place of a real one: one holds all its
 * answers until released, the other works on a single query and finishes it on demand, which makes
 * the order of service visible. Many tests spend gold right after sending a query. The answer to
 * that later request shows that the server has already taken or refused the query, so the next
 * step starts from a known state.
 */
using System.Net;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Time.Testing;
using Tessaly.Server.Engines;
using Tessaly.Server.Tests.Support;
using static Tessaly.Server.Tests.Support.WirePlayer;

namespace Tessaly.Server.Tests;

public class RelayTests : ServerTest
{
    [Fact]
    public async Task AnUnusableQueryGetsAnErrorAndNeverReachesTheEngine()
    {
        // Released beforehand, so a query that slipped through would come back without an error
        // and fail the assertion instead of hanging the test.
        var engine = new HeldEngine();
        engine.Answer.SetResult();
        await StartAsync(engine);
        var ann = await JoinAsync();
        (string Text, string Id)[] queries =
        [
            ("", ""),
            ("{}^{", ""),
            ("{}^[]", ""),
            ("""{"id":"no header"}""", "no header"),
            ("""{}^{"id":"q","action":"clear_cache"}""", "q"),
            (Query("q", "", size: 25), "q"),
            (Query("q", "B K1"), "q"),
            (Query("q", "B E10"), "q"),
            (Query("q", "B E5\nquit"), "q"),
            (Query("q", "quit E5"), "q"),
            (Query("q", "B"), "q"),
            (Query("q", "", more: ""","komi":1e999"""), "q"),
            (Query("q", "", more: ""","moves":7"""), "q"),
        ];

        // The id comes back wherever one can be read, even without a header, and is empty
        // otherwise. Among the moves, K1 and E10 lie off the board, one holds a line break after a
        // valid point, and one has no point at all; the komi 1e999 is beyond the range of a
        // double.
        foreach (var (text, id) in queries)
        {
            var answer = await ann.AskEngineAsync(text);
            // The text stands on both sides so that a failure shows which query caused it.
            Assert.Equal((text, id, true), (text, answer.id, answer.error is not null));
        }
    }

    [Fact]
    public async Task AThinkingEngineHoldsUpNoRequestAndOnePlayerCannotFloodItFromManySockets()
    {
        var engine = new HeldEngine();
        await StartAsync(engine);
        // Three sockets of one player, who shares one purse and, as the ninth query shows, one
        // bound on open queries.
        WirePlayer[] sockets = [await JoinAsync(), await JoinAsync(), await JoinAsync()];

        for (var i = 0; i < 8; i++)
            await sockets[i % 2].EmitAsync(SocketEvents.KatagoRequest, Query("held", ""));
        // Both requests are answered while the engine still holds all eight queries. They also
        // make sure that the four from each socket have been counted before the ninth is sent.
        Assert.Equal(9999, (await sockets[0].SpendAsync(1)).gold);
        Assert.Equal(9998, (await sockets[1].SpendAsync(1)).gold);
        var ninth = await sockets[2].AskEngineAsync(Query("ninth", ""));
        Assert.Equal(("ninth", true), (ninth.id, ninth.error is not null));
        Assert.Equal(9997, (await sockets[2].SpendAsync(1)).gold);

        engine.Answer.SetResult();
        // Each answer must return on the socket that asked, four on each.
        for (var i = 0; i < 8; i++)
            Assert.Equal("held", (await sockets[i % 2].NextAsync<KatagoPacket>(SocketEvents.KatagoResponse)).id);
        // The answered queries no longer count against the player, so the socket that was refused
        // gets its turn.
        Assert.Null((await sockets[2].AskEngineAsync(Query("later", ""))).error);
    }

    [Fact]
    public async Task TheEngineServesThePlayersInTurn()
    {
        var engine = new GatedEngine();
        await StartAsync(engine);
        var (ann, bob) = (await JoinAsync("ann"), await JoinAsync("bob"));

        for (var i = 0; i < 8; i++)
            await ann.EmitAsync(SocketEvents.KatagoRequest, Query($"ann-{i}", ""));
        // Makes sure that all of ann's queries are in before bob's arrives, so that bob is plainly
        // the last to ask.
        await ann.SpendAsync(1);
        await bob.EmitAsync(SocketEvents.KatagoRequest, Query("bob", ""));
        await bob.SpendAsync(1);

        List<string> served = [];
        for (var i = 0; i < 9; i++)
            served.Add(await engine.AnswerNextAsync());
        // Ann-0 was already at the engine when bob asked. Bob comes next although seven of ann's
        // queries are older, since turns go by player and not by arrival.
        Assert.Equal(["ann-0", "bob", "ann-1", "ann-2", "ann-3", "ann-4", "ann-5", "ann-6", "ann-7"], served);
        Assert.Equal("bob", (await bob.NextAsync<KatagoPacket>(SocketEvents.KatagoResponse)).id);
        List<string> answered = [];
        for (var i = 0; i < 8; i++)
            answered.Add((await ann.NextAsync<KatagoPacket>(SocketEvents.KatagoResponse)).id);
        // Compared in sorted order: the test fixes the order in which the engine serves ann's
        // queries, not the order in which her answers reach the socket.
        Assert.Equal(served.Where(id => id != "bob").Order(), answered.Order());
    }

    [Fact]
    public async Task ManyPlayersAtOneAddressCannotKeepAnotherAddressFromTheEngine()
    {
        // Must be set before the server starts. One query at the engine and four in the queue make
        // five, just what one address may have open.
        Settings = Settings with { EngineQueue = 4, EngineQueriesPerAddress = 5 };
        var engine = new GatedEngine();
        await StartAsync(engine);
        List<WirePlayer> attackers = [];
        for (var i = 0; i < 6; i++)
            attackers.Add(await JoinAsync($"attacker-{i}", from: "127.0.0.2"));

        // One query works and four fill the queue; a player of the same address with none open is refused all the same.
        foreach (var attacker in attackers[..5])
        {
            await attacker.EmitAsync(SocketEvents.KatagoRequest, Query(attacker.Greeting.user!.deviceId, ""));
            // Waits until this query is in before the next attacker sends one, which fixes the
            // order of the queue.
            await attacker.SpendAsync(1);
        }
        var beyond = await attackers[5].AskEngineAsync(Query("attacker-5", ""));
        Assert.Equal("network", beyond.refused);
        Assert.Contains("from your network", beyond.error);

        // The honest player takes the place of the attacker's newest query, and is served next.
        var honest = await JoinAsync("honest", from: "127.0.0.3");
        await honest.EmitAsync(SocketEvents.KatagoRequest, Query("honest", ""));
        // The fifth attacker's query was the last to join the queue. It is not dropped silently:
        // its sender is told that the engine is busy.
        var gaveWay = await attackers[4].NextAsync<KatagoPacket>(SocketEvents.KatagoResponse);
        Assert.Equal(("attacker-4", "busy"), (gaveWay.id, gaveWay.refused));
        Assert.Contains("busy", gaveWay.error);

        List<string> served = [];
        for (var i = 0; i < 5; i++)
            served.Add(await engine.AnswerNextAsync());
        Assert.Equal(["attacker-0", "honest", "attacker-1", "attacker-2", "attacker-3"], served);
        var answer = await honest.NextAsync<KatagoPacket>(SocketEvents.KatagoResponse);
        Assert.Equal(("honest", null), (answer.id, answer.error));
        // The fifth attacker is left out, whose only answer was the refusal read above.
        foreach (var attacker in attackers[..4])
            Assert.Null((await attacker.NextAsync<KatagoPacket>(SocketEvents.KatagoResponse)).error);

        // With the address's queries answered, its next is taken again.
        var again = attackers[5].AskEngineAsync(Query("attacker-5", ""));
        // The query must not be awaited before this call, since the engine finishes nothing until
        // it is told to.
        Assert.Equal("attacker-5", await engine.AnswerNextAsync());
        Assert.Null((await again).error);
    }

    // Through a proxy, eight /64s of one /48 have four times the open queries of one of them, and no more.
    [Fact]
    public async Task TheNetworksOfOneSlash48ShareTheirQueriesAtTheEngine()
    {
        // With one query for each /64, four are left for the whole /48. Trusting the proxy makes
        // the server count the forwarded addresses instead of the proxy's own.
        Settings = Settings with { EngineQueriesPerAddress = 1, TrustedProxies = [IPAddress.Parse("127.0.0.4")] };
        var engine = new HeldEngine();
        await StartAsync(engine);
        List<(WirePlayer Player, List<string> Packets)> asked = [];
        async Task AskAsync(string address, string id)
        {
            // Every query comes from a player of its own, so the bound for one player plays no
            // part.
            var player = await (await FromAsync("127.0.0.4", address)).JoinAsync(id);
            await player.EmitAsync(SocketEvents.KatagoRequest, Query(id, ""));

            // The answer to a request that follows tells that the query has been taken or refused; a refusal may
            // come before it or after.
            await player.EmitAsync(SocketEvents.Request(MessageNames.ConsumeGold), "{}");
            List<string> packets = [];
            // With no packet yet, the comparison is with null, which is not true, so at least one
            // packet is read. A refusal that arrives first is kept in the list.
            while (packets.LastOrDefault()?.Contains(SocketEvents.Response(MessageNames.ConsumeGold)) != true)
                packets.Add((await player.ReceiveAsync())!);
            asked.Add((player, packets));
        }

        for (var network = 1; network <= 8; network++)
            await AskAsync($"2001:db8:a:{network}::1", $"p-{network}");
        await AskAsync("2001:db8:b::1", "other");
        engine.Answer.SetResult();

        List<string?> refusals = [];
        foreach (var (player, packets) in asked)
        {
            // An accepted query could not be answered before the engine was released, so its
            // answer is still to be received; a refusal may already be among the packets.
            var answer = packets.FirstOrDefault(packet => packet.Contains(SocketEvents.KatagoResponse))
                ?? (await player.ReceiveAsync())!;
            // Skips the two characters "42" that mark an event, which leaves an array of the
            // event's name and its content.
            refusals.Add(WireJson.Read<KatagoPacket>(JsonElement.Parse(answer.AsSpan(2))[1])!.refused);
        }

        // The first four /64s use up the share of their /48, so the next four are refused. The
        // ninth address lies in another /48 and is taken.
        Assert.Equal([null, null, null, null, "network", "network", "network", "network", null], refusals);
    }

    [Fact]
    public async Task AFullQueueRefusesAtOnceAndTheWaitingAreStillAnswered()
    {
        // One query at the engine and two waiting are all there is room for, so the fourth player
        // finds the queue full.
        Settings = Settings with { EngineQueue = 2 };
        var engine = new GatedEngine();
        await StartAsync(engine);
        WirePlayer[] players = [await JoinAsync("ann"), await JoinAsync("bob"), await JoinAsync("cat")];
        foreach (var player in players)
        {
            await player.EmitAsync(SocketEvents.KatagoRequest, Query(player.Greeting.user!.deviceId, ""));
            await player.SpendAsync(1);
        }

        var refused = await (await JoinAsync("dan")).AskEngineAsync(Query("dan", ""));
        Assert.Equal("dan", refused.id);
        Assert.Contains("busy", refused.error);

        // One for the query at the engine and two for those that waited: the refusal of dan's must
        // not have cost any of them its place.
        for (var i = 0; i < 3; i++)
            await engine.AnswerNextAsync();
        foreach (var player in players)
        {
            var answer = await player.NextAsync<KatagoPacket>(SocketEvents.KatagoResponse);
            Assert.Equal((player.Greeting.user!.deviceId, null), (answer.id, answer.error));
        }
    }

    /// <summary>
    /// The last move decides, not the number of moves: after two black moves in a row it is White's
    /// turn. With no move yet Black begins, unless black stones were placed beforehand; then White
    /// does, and Black follows W E5.
    /// </summary>
    [Theory]
    [InlineData("", "", "B")]
    [InlineData("", ""","initialStones":[["B","C7"],["B","G3"]]""", "W")]
    [InlineData("W E5", ""","initialStones":[["B","C7"],["B","G3"]]""", "B")]
    [InlineData("B E5, B C3", "", "W")]
    public void TheOtherColourIsToPlayAndWhiteBeginsAHandicapGame(string moves, string more, string toPlay) =>
        Assert.Equal(toPlay, new QueryReader(new ServerConfig()).Read(Query("q", moves, more: more)).ToPlay);

    [Fact]
    public async Task WithNoEngineTheAnswerSaysWhatToInstall()
    {
        // Names that do not exist keep the result the same on a machine where an engine is
        // installed.
        Settings = Settings with { GnuGo = "no-such-program", KataGoModel = "no-such-model" };

        var answer = await (await JoinAsync()).AskEngineAsync(Query("q", ""));

        Assert.Equal("q", answer.id);
        Assert.Contains("Install GNU Go", answer.error);
        Assert.Equal(EngineRefusal.NoEngine, answer.refused);
        // The player is told what to install, while the log names the model that was not found.
        Assert.Contains(Log, line => line.Contains("no-such-model"));
    }

    [Fact]
    public void AHungEngineIsFoundEvenByATimerThatFiresALittleEarly()
    {
        var clock = new EarlyClock();
        // Run without arguments, cat writes only what it is given to read, so here it stays silent
        // like a hung engine.
        using var engine = new EngineProcess("cat");
        using var watch = new SilenceWatch(engine, clock);
        using var query = watch.Expect(TimeSpan.FromSeconds(60));
        var allowed = TimeSpan.FromSeconds(60) + SilenceWatch.Grace;

        // Half a millisecond before the time is up, when the timer, a millisecond early, has
        // already fired. A watch that trusted the timer would report a hang here; one that ignored
        // the early call and waited no further would miss the hang half a millisecond after the
        // limit.
        clock.Advance(allowed - TimeSpan.FromTicks(5000));
        Assert.False(watch.Hung.IsCancellationRequested);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(watch.Hung.IsCancellationRequested);
    }

    // As the system's timers may, by a millisecond.
    private sealed class EarlyClock : FakeTimeProvider
    {
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // Only waits of more than a second are cut short. A short wait for the remaining time
            // runs in full, and an infinite one, which is negative, stays as it is.
            var early = dueTime > TimeSpan.FromSeconds(1) ? dueTime - TimeSpan.FromMilliseconds(1) : dueTime;
            return base.CreateTimer(callback, state, early, period);
        }
    }

    /// <summary>Works on one query at a time, and answers it when the test says so.</summary>
    private sealed class GatedEngine : IGoEngine
    {
        /// <summary>
        /// Carries each query from the engine to the test in the order in which work on it began,
        /// with the means to finish it.
        /// </summary>
        private readonly Channel<(string Id, TaskCompletionSource Done)> started =
            Channel.CreateUnbounded<(string, TaskCompletionSource)>();

        /// <summary>
        /// With one query at a time, the rest must wait in the server's queue, so the order seen
        /// here is the one the server chose.
        /// </summary>
        public int Capacity => 1;

        public async Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
        {
            // Keeps the server's code that waits for the answer from running inside the test's own
            // call that completes it.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            await started.Writer.WriteAsync((query.Id, done), cancellation);
            await done.Task.WaitAsync(cancellation);
            // Carries no id. The tests still find the query's id in what the player receives, so
            // the server has to add it.
            return new KatagoPacket();
        }

        /// <summary>Answers the query that the engine is working on, and says which it was.</summary>
        public async Task<string> AnswerNextAsync()
        {
            // A query that never reaches the engine ends the test with a cancellation after a
            // minute instead of leaving it waiting.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var (id, done) = await started.Reader.ReadAsync(patience.Token);
            // The engine is free from here on, but the answer may not have reached the player when
            // this method returns.
            done.SetResult();
            return id;
        }
    }

    /// <summary>
    /// Keeps every query open until the test releases them together. It does not heed cancellation,
    /// so a test that waits for an answer must set the result first.
    /// </summary>
    private sealed class HeldEngine : IGoEngine
    {
        /// <summary>
        /// Shared by all queries and set once: whatever is asked after the release is answered
        /// straight away.
        /// </summary>
        public TaskCompletionSource Answer { get; } = new();

        public async Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
        {
            await Answer.Task;
            return new KatagoPacket();
        }
    }
}
