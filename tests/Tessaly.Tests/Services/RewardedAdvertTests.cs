/*
 * Plays the shop's rewarded adverts through a launched game and its server, and compares the gold
 * and the daily counts that result. OpenShop sets the advert configuration, launches and opens the
 * shop; Earn then takes one advert from the click to the closed thanks and tells which source
 * showed it. The tests combine these steps with early exits, restarts, clock steps and altered
 * player data to reach the daily limit, the rate window, the interstitials and the refusals. The
 * world outlives each game launched in it, so a second launch shows what was kept.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Net;
using Tessaly.Services.Adverts;
using Tessaly.Services.Gold;
using Tessaly.Tests.Support;
using Tessaly.Wire;

namespace Tessaly.Tests.Services;

/// <summary>Adverts watched in the shop, and what the real server books for them.</summary>
public sealed class RewardedAdvertTests : IDisposable
{
    private const int GoldForAd = 400;
    /// <summary>
    /// Heading of the first source, the one at index 0 of limitCntDay, initAndInter and cnt; the
    /// tip below belongs to index 1.
    /// </summary>
    private const string Proverb = "Go proverb";
    private const string Tip = "Go tip";

    private readonly TestWorld world = new();

    /// <summary>
    /// Looked up at each use, so that it gives the current instance after a restart as well.
    /// </summary>
    private static UserCloudData Player => UserCloudData.Instance;

    public void Dispose() => world.Dispose();

    [Fact]
    public void OnlyAnAdvertWatchedToItsEndIsPaid()
    {
        int before;
        using (var game = OpenShop())
        {
            before = Player.gold;
            // Both ways out are tried in mid-advert, while the reward is still pending. As the
            // balance was read before them, the later sum of one reward also proves that neither
            // of them paid.
            foreach (var leave in new Action[] { game.CloseAdvertEarly, game.PressBack })
            {
                AskForAdvert(game);
                game.Pass(4.5);
                Assert.True(ProxyAds.Instance.IsRewardPending);
                leave();
                Assert.Null(game.Advert);
                Assert.False(ProxyAds.Instance.IsRewardPending);
            }

            Earn(game);
            Assert.True(game.Shows(Words.Gold(before + GoldForAd)));
            Assert.Equal(1, Time.Scale);
        }

        // The second launch checks what was booked beyond the first game's own memory: 400 gold
        // and a single counted advert.
        using var restarted = world.Launch().EnterLobby();
        Assert.Equal(before + GoldForAd, Player.gold);
        Assert.Equal(1, Player.rewardAd!.cnt.Sum());
    }

    [Fact]
    public void TheSourcesTakeTurnsUntilEachHasReachedItsDailyLimit()
    {
        // The limit of 9 per window keeps the rate limit out of the way of four quick adverts.
        // With daily limits of 1 and 3 the turns go tip, proverb, tip, and then tip again because
        // the first source is used up.
        using var game = OpenShop("""{"limitCntDay": [1, 3], "limitCntSec": 9}""");

        Assert.Equal([Tip, Proverb, Tip, Tip], Enumerable.Range(0, 4).Select(_ => Earn(game)).ToList());
        AskForAdvert(game);
        game.UntilPopup("next_try_day_ad");
        Assert.Null(game.Advert);
        game.DismissPopups();

        // Yesterday's counts limit nothing, and today's start from zero.
        Player.rewardAd!.date = "2026-03-08";
        game.Run(() => Assert.Equal(ProxyAds.SOURCE.GOOGLE, ProxyAds.Instance.findAvailableReward()));
        // SetCount drops the counts of the older date and adds the advert just watched, which came
        // from the second source: [1, 3] becomes [0, 1].
        var record = new RewardAd();
        record.SetCount(Player.rewardAd);
        Assert.Equal("2026-03-09", record.date);
        Assert.Equal([0, 1], record.cnt);
    }

    [Fact]
    public void TheRateLimitOutlastsARestartAndEndsWithItsWindow()
    {
        using (var game = OpenShop("""{"limitSec": 900, "limitCntSec": 2}"""))
        {
            Earn(game);
            Earn(game);
        }

        // Opened without a configuration, so the world keeps the 900 seconds and the limit of 2.
        // Both adverts were watched within the last 100 seconds, which leaves a wait of 800 to
        // 899.
        using var restarted = OpenShop();
        AskForAdvert(restarted);
        Assert.Matches(@"available in 8\d\d s", Assert.Single(restarted.Popups).msgText.Text);
        restarted.DismissPopups();
        restarted.Step(TimeSpan.FromSeconds(900));
        Earn(restarted);
    }

    [Fact]
    public void TheServerPaysEveryAdvertThatTheRateLimitAllows()
    {
        using var game = OpenShop();
        int before = Player.gold;
        Earn(game);
        // Sixty seconds end the window of the first advert, so that the next check has to open a
        // new one.
        game.Step(TimeSpan.FromSeconds(60));

        // A check opens the next window, and an advert closed early leaves it empty until its end.
        var opened = world.Clock.GetUtcNow();
        AskForAdvert(game);
        game.CloseAdvertEarly();
        game.Step(TimeSpan.FromSeconds(40));
        for (int advert = 0; advert < 3; advert++)
            Earn(game);
        // Proves that the three adverts fell into the last five seconds of the window. The next
        // three follow right after its end, so the server gets six close together and must pay
        // them all: with the first that makes 7 times 400.
        Assert.InRange(world.Clock.GetUtcNow() - opened, TimeSpan.FromSeconds(55), TimeSpan.FromSeconds(60));
        game.Step(opened.AddSeconds(60) - world.Clock.GetUtcNow());
        for (int advert = 0; advert < 3; advert++)
            Earn(game);

        Assert.Equal(before + 7 * GoldForAd, Player.gold);
        Assert.Equal(7, Player.rewardAd!.cnt.Sum());
    }

    [Theory]
    [InlineData("[true, true]", Proverb)]
    [InlineData("[false, true]", Tip)]
    public void AnInterstitialFollowsEverySecondReward(string sources, string title)
    {
        // Two rounds of two rewards need four adverts in quick succession, hence the limit of 9
        // per window. Where the first source may not show interstitials, the second one does.
        using var game = OpenShop($$"""{"initAndInter": {{sources}}, "interPerReward": 2, "limitCntSec": 9}""");

        for (int round = 0; round < 2; round++)
        {
            Earn(game);
            Assert.Null(game.Advert);
            Earn(game);
            Assert.True(game.Shows(title));
            // The interstitial is on the screen here, yet it must not count as an advert that owes
            // a reward.
            Assert.False(ProxyAds.Instance.IsRewardPending);
            game.ClickText("close");
        }
    }

    [Fact]
    public void ARefusedTradeShowsAnErrorAndNoInterstitial()
    {
        // One advert a day from the first source and none from the second, so the server has to
        // refuse the next one. With an interstitial due after every reward, its absence at the end
        // shows that a refusal does not count as one.
        using var game = OpenShop("""{"limitCntDay": [1, 0], "initAndInter": [true, true], "interPerReward": 1}""");
        Earn(game);
        game.ClickText("close");
        int before = Player.gold;

        // Only the server still knows that today's advert has been watched.
        Player.rewardAd = RewardAd.On(world.Clock.GetLocalNow());
        AskForAdvert(game);
        game.WatchAdvert();
        game.UntilPopup("reward_refused");
        Assert.Single(game.Popups);
        game.ClickText("confirm");

        Assert.Null(game.Advert);
        Assert.Equal(before, Player.gold);
    }

    [Fact]
    public void AnActionPaidByAdvertIsCountedSilentlyEvenBeforeASourceIsRecorded()
    {
        using var game = OpenShop();
        int balance = Player.gold;
        var answers = new List<UserData>();
        ConnManager.Instance.PurchaseAnswered += answers.Add;
        SaveData.CurrentRewardSource = -1;
        SaveData.SaveOption();

        // A price of 0 is still refused at a balance of -1 and accepted at 0. The single answer
        // below shows that the refused purchase was not answered.
        Player.gold = -1;
        game.Run(() => Assert.False(new Purchase().consumeGold(Protocol.AD_QY, 0)));
        Player.gold = 0;
        game.Run(() => Assert.True(new Purchase().consumeGold(Protocol.AD_MB, 0)));
        game.Until(() => answers.Count > 0);

        Assert.Equal(Protocol.AD_MB, Assert.Single(answers).tradeCmd);
        // With -1 as the recorded source the advert is booked on the first one. The answer also
        // puts back the balance that was overwritten with 0.
        Assert.Equal([1, 0], answers[0].rewardAd!.cnt);
        Assert.Equal([1, 0], Player.rewardAd!.cnt);
        Assert.Equal(balance, Player.gold);
        Assert.Empty(game.Popups);
    }

    [Fact]
    public void AnAdvertEndsUnpaidWithItsScene()
    {
        using var game = OpenShop();
        game.Run(() => ProxyAds.Instance.ShowRewardedAd(() => Assert.Fail("The reward reached a scene that is gone.")));
        game.Pass(6);
        // The game's time stands still while the advert shows, so the end of the scene has to set
        // it running again.
        Assert.Equal(0, Time.Scale);

        game.Run(() => Scenes.Load(InitManager.LOBBY_SCENE));
        game.Step();

        Assert.Null(game.Advert);
        Assert.False(ProxyAds.Instance.IsRewardPending);
        Assert.Equal(1, Time.Scale);
    }

    private static void AskForAdvert(TestGame game) => game.ClickText("shop_ad_info", GoldForAd);

    /// <returns>The advert's heading, which tells its source.</returns>
    private static string Earn(TestGame game)
    {
        AskForAdvert(game);
        // Read before the advert is watched, because its heading goes with it. Single also fails
        // if both headings or neither can be seen.
        string title = game.VisibleTexts().Single(text => text is Proverb or Tip);
        game.WatchAdvert();

        // The rate window counts the game's time, which the server's answer must not move on.
        var thanks = game.WithClockHeld(() => game.UntilPopup("ok_reward"));
        game.ClickText("confirm");
        // Waits until the window is really gone, so that the next click on the shop is not caught
        // by it.
        game.Until(() => thanks.IsDestroyed);
        return title;
    }

    private TestGame OpenShop(string? advertConfig = null)
    {
        // The configuration has to be in place before the launch; null leaves the world's present
        // one in force.
        if (advertConfig is not null)
            world.WithServerConfig($$"""{"adc": {{advertConfig}} }""");
        var game = world.Launch().EnterLobby();
        game.OpenTab("shop");
        return game;
    }
}
