using Microsoft.Extensions.Time.Testing;
using Tessaly.Server.Engines;
using static Tessaly.Server.Tests.Support.WirePlayer;

namespace Tessaly.Server.Tests;

public class RelayTests : ServerTest
{
    [Fact]
    public async Task AnUnusableQueryGetsAnErrorAndNeverReachesTheEngine()
    {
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

        foreach (var (text, id) in queries)
        {
            var answer = await ann.AskEngineAsync(text);
            Assert.Equal((text, id, true), (text, answer.id, answer.error is not null));
        }
    }

    [Fact]
    public async Task AThinkingEngineHoldsUpNoRequestAndOnePlayerCannotFloodIt()
    {
        var engine = new HeldEngine();
        await StartAsync(engine);
        var ann = await JoinAsync();

        for (var i = 0; i < 8; i++)
            await ann.EmitAsync(SocketEvents.KatagoRequest, Query("held", ""));
        var ninth = await ann.AskEngineAsync(Query("ninth", ""));
        Assert.Equal(("ninth", true), (ninth.id, ninth.error is not null));
        Assert.Equal(9999, (await ann.SpendAsync(1)).gold);

        engine.Answer.SetResult();
        for (var i = 0; i < 8; i++)
            Assert.Equal("held", (await ann.NextAsync<KatagoPacket>(SocketEvents.KatagoResponse)).id);
        Assert.Null((await ann.AskEngineAsync(Query("later", ""))).error);
    }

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
        Settings = Settings with { GnuGo = "no-such-program", KataGoModel = "no-such-model" };

        var answer = await (await JoinAsync()).AskEngineAsync(Query("q", ""));

        Assert.Equal("q", answer.id);
        Assert.Contains("Install GNU Go", answer.error);
        Assert.Contains(Log, line => line.Contains("no-such-model"));
    }

    [Fact]
    public void AHungEngineIsFoundEvenByATimerThatFiresALittleEarly()
    {
        var clock = new EarlyClock();
        using var engine = new EngineProcess("cat");
        using var watch = new SilenceWatch(engine, clock);
        using var query = watch.Expect(TimeSpan.FromSeconds(60));
        var allowed = TimeSpan.FromSeconds(60) + SilenceWatch.Grace;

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
            var early = dueTime > TimeSpan.FromSeconds(1) ? dueTime - TimeSpan.FromMilliseconds(1) : dueTime;
            return base.CreateTimer(callback, state, early, period);
        }
    }

    private sealed class HeldEngine : IGoEngine
    {
        public TaskCompletionSource Answer { get; } = new();

        public async Task<EngineAnswer> AnalyseAsync(EngineQuery query, CancellationToken cancellation)
        {
            await Answer.Task;
            return new KatagoPacket();
        }
    }
}
