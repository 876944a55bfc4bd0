/*
 * Drives the gold ledger over a player's socket and checks the code, message and balance of the
 * answers, with rows read from the database where the booking itself matters. Spends go through
 * SpendAsync, adverts through WatchAsync, which sends a UserData record and reads the answer, and
 * sign-in links through RequestAsync. Expected balances are running totals from a new player's
 * 10,000, so the order of the steps is part of each test. Settings and Configure come before the
 * first join, and Clock.Advance moves the advert limits from one window or day to the next.
 */
using Tessaly.Server.Players;

namespace Tessaly.Server.Tests;

public class GoldTests : ServerTest
{
    [Fact]
    public async Task ASpendIsBookedOrRefusedWithTheBalance()
    {
        // Each balance follows from the rows before it: 400 leaves 9,600, so 9,601 is one too
        // many, and 9,600 then empties the account. int.MinValue is a case of its own because
        // negating it overflows to itself, which a check of the negated price would miss.
        var ann = await JoinAsync();
        (int Price, string Code, int Result, string Message, int Balance)[] spends =
        [
            (400, Protocol.CG_FG, 200, "", 9600),
            (-1, Protocol.CG_FG, 400, "BAD_REQUEST", 9600),
            (int.MinValue, Protocol.CG_MB, 400, "BAD_REQUEST", 9600),
            (5, Protocol.AG_AD, 400, "BAD_REQUEST", 9600),
            (9601, Protocol.CG_QY, 402, "NOT_ENOUGH_GOLD", 9600),
            (0, Protocol.CG_MB, 200, "", 9600),
            (9600, Protocol.CG_EG, 200, "", 0),
            (0, Protocol.CG_QY, 200, "", 0),
        ];

        foreach (var spend in spends)
        {
            var answer = await ann.SpendAsync(spend.Price, spend.Code);
            // The row's own price and code stand on both sides, so a failure shows which row it
            // was.
            Assert.Equal(spend, (spend.Price, spend.Code, answer.result.code, answer.result.message, answer.gold));
        }
        // Two of the eight rows are booked, as negative amounts: refused spends and accepted
        // spends of 0 leave no trade.
        Assert.Equal(["-400", "-9600"], AskDatabase("SELECT amount FROM trades ORDER BY rowid"));
    }

    [Fact]
    public async Task WhatNeedsTheEngineIsNotSoldWhileNoEngineCanPlay()
    {
        Settings = Settings with { GnuGo = "no-such-program" };
        var ann = await JoinAsync();

        // A move back, and the variations of best moves that were found already, need no engine.
        (string Code, int Result, string Message, int Balance)[] spends =
        [
            (Protocol.CG_FG, 503, GoldLedger.NoEngine, 10_000),
            (Protocol.CG_EG, 503, GoldLedger.NoEngine, 10_000),
            (Protocol.CG_QY, 503, GoldLedger.NoEngine, 10_000),
            (Protocol.CG_CT, 503, GoldLedger.NoEngine, 10_000),
            (Protocol.CG_MB, 200, "", 9_990),
            (Protocol.CG_PV, 200, "", 9_980),
        ];
        foreach (var spend in spends)
        {
            // The price is the same throughout, so the balance falls by 10 for the two codes that
            // are sold and stays put for the four refused.
            var answer = await ann.SpendAsync(10, spend.Code);
            Assert.Equal(spend, (spend.Code, answer.result.code, answer.result.message, answer.gold));
        }

        Assert.Equal(["-10", "-10"], AskDatabase("SELECT amount FROM trades ORDER BY rowid"));
        Assert.Contains(Log, line => line.StartsWith("No Go engine can play: TESSALY_GNUGO (no-such-program) was not found"));
    }

    [Fact]
    public async Task ManySpendsAtOnceNeverOverdraw()
    {
        // Room for the first join and for the forty that spend together, all as the same default
        // player.
        Settings = Settings with { SocketsPerPlayer = 41 };
        await StartAsync();

        // Known first: forty logins at once that would each make the player count as forty new players.
        await JoinAsync();
        var sockets = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => JoinAsync()));

        var answers = await Task.WhenAll(sockets.Select(socket => socket.SpendAsync(700)));

        var balances = answers.Where(answer => answer.result.code == 200).Select(answer => answer.gold).Order();
        // 10,000 pays for 14 spends of 700 and leaves 200. The accepted answers, sorted, must be
        // 200, 900 and so on up to 9,300; a balance seen twice would mean that two spends were
        // counted from the same amount.
        Assert.Equal(Enumerable.Range(0, 14).Select(step => 200 + 700 * step), balances);
        Assert.Equal(200, (await JoinAsync()).Greeting.user!.gold);
    }

    [Fact]
    public async Task AdvertsPayTheServersPriceWithinTheServersCountOfTheDay()
    {
        // Two and two make four adverts a day in all.
        Configure("""{"adc": {"limitCntDay": [2, 2]}}""");
        var bob = await JoinAsync("bob");
        var ann = await JoinAsync();

        // Every record claims to be Bob's, a rich one, and his first advert from the second source.
        Task<(int, int)> Watch(string code, int amount) => WatchAsync(
            ann, code, amount, new UserData { deviceId = "bob", gold = 999_999, rewardAd = new() { cnt = [0, 1] } });

        // A claim above the server's price is cut to 400, while the claim of 10 further down is
        // paid as it is.
        Assert.Equal((200, 10_400), await Watch(Protocol.AG_AD, 1_000_000));
        var counted = (await JoinAsync()).Greeting.user!.rewardAd!;
        Assert.Equal([0, 1], counted.cnt);
        // A 400 neither pays nor counts. The four accepted adverts, the AD_MB one that pays
        // nothing among them, use up the day, so the fifth gets 429.
        Assert.Equal((400, 10_400), await Watch(Protocol.AG_AD, -5));
        Assert.Equal((400, 10_400), await Watch(Protocol.CG_FG, 5));
        Assert.Equal((200, 10_400), await Watch(Protocol.AD_MB, 500));
        Assert.Equal((200, 10_410), await Watch(Protocol.AG_AD, 10));
        Assert.Equal((200, 10_810), await Watch(Protocol.AG_AD, 400));
        Assert.Equal((429, 10_810), await Watch(Protocol.AG_AD, 400));

        Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal((200, 11_210), await Watch(Protocol.AG_AD, 400));
        Assert.Equal("2030-03-10", (await JoinAsync()).Greeting.user!.rewardAd!.date);
        // A spend of 0 reads the balance without booking anything. Bob's is untouched although the
        // records carried his id, so the account is that of the socket.
        Assert.Equal(10_000, (await bob.SpendAsync(0)).gold);
    }

    [Fact]
    public async Task AdvertsComeNoFasterThanTheGameLetsThemInItsWindows()
    {
        Configure("""{"adc": {"limitSec": 60, "limitCntSec": 2}}""");
        var ann = await JoinAsync();
        var balance = 10_000;
        async Task Watch(string code, bool paid)
        {
            // Just AG_AD earns gold here; the AD_ codes use up the window's count all the same.
            var earned = code == Protocol.AG_AD && paid ? 400 : 0;
            // The balance is raised inside the expected tuple, once a call and before the answer
            // is read.
            Assert.Equal((paid ? 200 : 429, balance += earned), await WatchAsync(ann, code, 400));
        }

        // A window's count at its end, the next one's at its start, and one more that midnight opened early.
        foreach (var code in new[] { Protocol.AG_AD, Protocol.AD_MB, Protocol.AG_AD, Protocol.AD_CT, Protocol.AG_AD })
            await Watch(code, paid: true);
        // Three windows of two allow six: five have gone at once, the sixth still passes half a
        // minute later, and then paying and unpaid codes are both refused.
        Clock.Advance(TimeSpan.FromSeconds(30));
        await Watch(Protocol.AG_AD, paid: true);
        await Watch(Protocol.AG_AD, paid: false);
        await Watch(Protocol.AD_QY, paid: false);
        Assert.Equal(6, (await JoinAsync()).Greeting.user!.rewardAd!.cnt.Sum());

        // Later, and over a long run, no more than the count of each further window.
        for (var window = 1; window < 10; window++)
        {
            // Thirty seconds of the first window have passed already, so 30 more complete it; the
            // later steps need the full 60.
            Clock.Advance(TimeSpan.FromSeconds(window == 1 ? 30 : 60));
            await Watch(Protocol.AG_AD, paid: true);
            await Watch(Protocol.AG_AD, paid: true);
            await Watch(Protocol.AG_AD, paid: false);
        }
    }

    [Fact]
    public async Task ASignInIsOnlyALinkAndNeverSelectsAnAccount()
    {
        await (await JoinAsync("ann")).SpendAsync(400);
        // The apostrophe would break a database statement that had the id pasted into it as text.
        // Both players send this same link.
        var link = new AuthProviderSignInRequest { provider = "googlePlay", providerUserId = "g'1" };

        // Ann's earlier spend of 400 makes the two accounts tell apart: had the link chosen the
        // account, Bob would come back with 9,600.
        foreach (var (id, gold) in new[] { ("ann", 9600), ("bob", 10_000) })
        {
            var player = await JoinAsync(id);
            Assert.False(player.Greeting.user!.gpgsConnected);
            await player.RequestAsync<AuthProviderSignInResponse>(MessageNames.AuthProviderSignIn, link);

            var user = (await JoinAsync(id)).Greeting.user!;
            Assert.Equal((id, gold, true), (user.deviceId, user.gold, user.gpgsConnected));
        }
    }

    [Fact]
    public async Task OnlyAProviderThatTheGameKnowsIsLinked()
    {
        var ann = await JoinAsync();
        // An unknown name, a wrong capital and a trailing space: the name has to match exactly.
        foreach (var provider in new[] { "gameCenter", "googleplay", "googlePlay " })
        {
            var link = new AuthProviderSignInRequest { provider = provider, providerUserId = "g1" };
            var answer = await ann.RequestAsync<AuthProviderSignInResponse>(MessageNames.AuthProviderSignIn, link);
            Assert.Equal((400, "UNKNOWN_PROVIDER"), (answer.result.code, answer.result.message));
        }

        Assert.Empty(AskDatabase("SELECT provider FROM links"));
        Assert.False((await JoinAsync()).Greeting.user!.gpgsConnected);
    }

    /// <summary>A ledger record as the game sends it; the answer's code and balance.</summary>
    private static async Task<(int, int)> WatchAsync(WirePlayer player, string code, int amount, UserData? record = null)
    {
        // Without a record, the player claims to be itself, with one advert counted from the first
        // source.
        record ??= new UserData { deviceId = player.Greeting.user!.deviceId, rewardAd = new RewardAd { cnt = [1, 0] } };
        (record.tradeCmd, record.amountGold) = (code, amount);
        await player.EmitAsync(SocketEvents.PurchaseRequest, WireJson.Write(record));
        // Request and answer are separate events, so a test awaits one call on a player before it
        // makes the next.
        var answer = await player.NextAsync<UserData>(SocketEvents.PurchaseResponse);
        Assert.Equal(code, answer.tradeCmd);
        return (answer.result.code, answer.gold);
    }
}
