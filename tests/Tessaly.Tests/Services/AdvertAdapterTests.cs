/*
 * Runs the GoogleAds and MediationAds adapters over a scripted network, on which a test raises
 * each advert event itself and so decides when an advert loads, fails or closes. StartFirst and
 * StartSecond add an adapter to the running game through InitManager and initialise it. Requests
 * then go either straight to the adapter or through ProxyAds, which alternates between the two
 * sources. The outcome is read from ProxyAds.IsRewardPending, from the advert's Shown count and
 * from the rewards counter that the callbacks raise.
 */
using Tessaly.Foundation;
using Tessaly.Services.Adverts;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Services;

/// <summary>The two adapters over networks that are slow or fail, which the local ones never do.</summary>
public sealed class AdvertAdapterTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TestGame game;
    private readonly ScriptedAdNetwork network = new();
    private int rewards;

    public AdvertAdapterTests() => game = world.Launch().EnterLobby();

    /// <summary>
    /// The game runs inside the world, so it has to end first.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        world.Dispose();
    }

    [Theory]
    [InlineData(false, "ca-app-pub-3172658019246481/6810592736", "ca-app-pub-3172658019246481/5071836482")]
    [InlineData(true, "ca-app-pub-3940256099942544/5224354917", "ca-app-pub-3940256099942544/6300978111")]
    public void TestModeChoosesTheUnitsAndTheSettingGivesTheKey(bool testMode, string rewardedUnit, string bannerUnit)
    {
        // StartFirst already asks for a rewarded advert, so its unit arrives before the banner's.
        StartFirst(network, testMode).RequestBannerAd();
        Assert.Equal([rewardedUnit, bannerUnit], network.Received);

        var mediation = new ScriptedAdNetwork();
        // The key is changed before the source starts, since it is sent to the network during
        // initialisation.
        GameSettings.Current = GameSettings.Current with { MediationAppKey = "other-key" };
        StartSecond(mediation, testMode);
        Assert.Contains("other-key", mediation.Received);
        // In test mode the switch for the test suite must be the very first thing the network
        // receives.
        Assert.Equal(testMode, mediation.Received[0] == "is_test_suite=enable");
    }

    [Fact]
    public void ASourceThatCannotShowPassesItsTurn()
    {
        // With Starts off neither source becomes ready, so InitDone stays false.
        var failing = new ScriptedAdNetwork { Starts = false };
        StartFirst(failing);
        StartSecond(failing);
        Assert.False(ProxyAds.Instance.InitDone());

        // A failed request must still hand the turn to the other source and leave nothing pending;
        // otherwise one broken source would block rewarded adverts for good.
        foreach (var turn in new[] { ProxyAds.SOURCE.MEDIATION, ProxyAds.SOURCE.GOOGLE, ProxyAds.SOURCE.MEDIATION })
        {
            Assert.Equal(turn, ProxyAds.Instance.findAvailableReward());
            game.Run(() => ProxyAds.Instance.ShowRewardedAd(() => rewards++));
            Assert.False(ProxyAds.Instance.IsRewardPending);
        }
        Assert.Equal(0, rewards);
    }

    [Theory]
    [InlineData(AdEvent.Closed)]
    [InlineData(AdEvent.DisplayFailed)]
    public void TheFirstSourceLoadsANewAdvertHoweverTheLastOneEnded(AdEvent end)
    {
        var source = StartFirst(network);
        var advert = network.Rewarded;
        // This source doesn't remember a request made too early: it returns false, and the advert
        // isn't shown when it loads later. The player has to ask again.
        Assert.False(source.ShowRewardedAd(() => rewards++));
        advert.Raise(AdEvent.Loaded);
        Assert.Equal(0, advert.Shown);

        Assert.True(source.ShowRewardedAd(() => rewards++));
        Assert.True(ProxyAds.Instance.IsRewardPending);
        advert.Raise(end);

        Assert.False(ProxyAds.Instance.IsRewardPending);
        // The network's Rewarded is now a different advert, which shows that a new one was
        // requested after closing as well as after a display failure.
        Assert.NotSame(advert, network.Rewarded);
        Assert.Equal(0, rewards);
    }

    /// <summary>
    /// Here the early request is kept and shown on loading. A repeated Rewarded event must not pay
    /// twice, and a Loaded event after closing must not show the advert again.
    /// </summary>
    [Fact]
    public void TheSecondSourceShowsAnAdvertThatArrivesLateAndRewardsItOnce()
    {
        var advert = RequestWhileLoading();
        game.Pass(10);
        advert.Raise(AdEvent.Loaded);
        game.Pass(10);
        Assert.True(ProxyAds.Instance.IsRewardPending);

        advert.Raise(AdEvent.Rewarded);
        advert.Raise(AdEvent.Rewarded);
        advert.Raise(AdEvent.Closed);
        advert.Raise(AdEvent.Loaded);

        Assert.Equal((1, 1), (advert.Shown, rewards));
        Assert.False(ProxyAds.Instance.IsRewardPending);
    }

    /// <summary>
    /// A failed load and a change of scene both end the wait, even when the lobby is only loaded
    /// again. If the advert still arrives later, it must not pop up over whatever the player is
    /// doing by then.
    /// </summary>
    [Theory]
    [InlineData("failure")]
    [InlineData("another scene")]
    public void TheSecondSourceGivesUpWaiting(string after)
    {
        var advert = RequestWhileLoading();
        if (after == "failure")
            advert.Raise(AdEvent.LoadFailed);
        else
            game.Run(() => Scenes.Load(InitManager.LOBBY_SCENE));
        game.Step();

        Assert.False(ProxyAds.Instance.IsRewardPending);
        advert.Raise(AdEvent.Loaded);
        Assert.Equal(0, advert.Shown);
    }

    [Fact]
    public void TheFirstSourceTakesTheNextRequestWhileTheSecondIsStillLoading()
    {
        // Only the second source gets the scripted network. The first keeps the one it was
        // launched with, which can deliver an advert.
        StartSecond(network);
        game.Run(() => ProxyAds.Instance.ShowRewardedAd(() => rewards++));
        Assert.True(MediationAds.Instance.pendingRewardedShow);

        // The turn has passed to the first source, so this request is served at once. The earlier
        // one never loads, which is why just one reward is counted.
        game.Run(() => ProxyAds.Instance.ShowRewardedAd(() => rewards++));
        game.WatchAdvert();
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// The rewarded advert is requested only after the network is initialised; without that last
    /// call network.Rewarded would hold no advert for the tests to drive.
    /// </summary>
    private static GoogleAds StartFirst(ScriptedAdNetwork over, bool testMode = false)
    {
        var source = InitManager.Instance.Add(new GoogleAds(over));
        source.InitNetwork(testMode);
        source.CreateRewardedAd();
        return source;
    }

    private static MediationAds StartSecond(ScriptedAdNetwork over, bool testMode = false) =>
        InitManager.Instance.Add(new MediationAds(over)).With(source => source.InitAds(testMode));

    /// <summary>
    /// The return value false means only that nothing is on screen yet. The pending flag shows that
    /// the source has kept the request and its callback.
    /// </summary>
    private ScriptedAdNetwork.Advert RequestWhileLoading()
    {
        var source = StartSecond(network);
        game.Run(() => Assert.False(source.ShowRewardedAd(() => rewards++)));
        Assert.True(ProxyAds.Instance.IsRewardPending);
        return network.Rewarded;
    }
}
