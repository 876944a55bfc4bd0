/*
 * Follows the consent form from the first launch to a restart, and checks which advert source
 * fills the banner strip. The world holds what outlasts a game, so launching twice in the same
 * world tests that the answer was stored. The consent and server settings are put into the world
 * before the launch. Tests then drive the game through its popups and ask ProxyAds for adverts
 * directly.
 */
using Tessaly.Foundation;
using Tessaly.Services.Adverts;
using Tessaly.Services.Adverts.Local;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Services;

/// <summary>The adverts that come unasked, and the form that asks about them.</summary>
public sealed class ConsentAndBannerTests : IDisposable
{
    private readonly TestWorld world = new();

    private static Widget? Banner => Scenes.Find<Widget>("Banner");

    public void Dispose() => world.Dispose();

    [Fact]
    public void WhileTheGreetingsStandTheFormWaitsWithoutWakingTheGame()
    {
        // Has to be set before the launch, which is when the game starts to wait for its chance to
        // ask.
        world.AsksConsent = true;
        using var game = world.Launch();
        game.UntilScene(InitManager.LOBBY_SCENE);
        game.Pass(2);
        Assert.NotEmpty(game.Popups);
        // After 120 frames the game has settled, and a null time to the next frame means that none
        // is planned. A form that checked on each frame whether the greetings were gone would keep
        // the game drawing.
        for (int frame = 0; frame < 120; frame++)
        {
            game.Step();
            game.Paint();
        }
        Assert.Null(game.App.TimeToNextFrame);

        game.DismissPopups();
        game.UntilPopup("consent_message");
    }

    /// <summary>
    /// The null row closes the form with the back button, which must count as a refusal.
    /// </summary>
    [Theory]
    [InlineData("allow", true)]
    [InlineData("deny", false)]
    [InlineData(null, false)]
    public void TheFormComesOnceAfterTheGreetingsAndItsAnswerHolds(string? answerKey, bool allowed)
    {
        world.AsksConsent = true;
        // The server allows banners and interstitials from both sources, so only the player's
        // answer can hold them back.
        world.WithServerConfig("""{"adc": {"initAndBanner": [true, true], "initAndInter": [true, true]}}""");
        using (var game = world.Launch())
        {
            game.UntilScene(InitManager.LOBBY_SCENE);
            game.Pass(2);
            Assert.NotEqual(LocalConsent.FormName, Assert.Single(game.Popups).Name);
            game.DismissPopups();
            game.UntilPopup("consent_message");
            Assert.Single(Scenes.All<Modal>());
            // No advert source may start before the form is answered.
            Assert.False(ProxyAds.Instance.InitDone());

            if (answerKey is null)
                game.PressBack();
            else
                game.AnswerConsent(answerKey);
            AssertAnswerHolds(game);
        }

        // The first game has been disposed, so the answer can come only from what the world
        // stored. No popup may appear this time, neither the form nor the greetings.
        using var restarted = world.Launch();
        restarted.UntilScene(InitManager.LOBBY_SCENE);
        restarted.Pass(2);
        Assert.Empty(restarted.Popups);
        AssertAnswerHolds(restarted);

        // Without consent the unasked adverts, banner and interstitial, stay away. The rewarded
        // advert that the player asks for in the shop is shown either way.
        void AssertAnswerHolds(TestGame game)
        {
            game.Run(ProxyAds.Instance.RequestAvailableBanner);
            game.Run(ProxyAds.Instance.ShowInterstitialAd);
            Assert.Equal((allowed, allowed), (Banner is not null, game.Advert is not null));
            // The interstitial has to be closed first: it would cover the shop, and the last check
            // would find it instead of the rewarded advert.
            if (allowed)
                game.PressBack();

            game.OpenTab("shop");
            game.ClickText("shop_ad_info", 400);
            Assert.NotNull(game.Advert);
        }
    }

    /// <summary>
    /// In both lists the first value is for GOOGLE and the second for MEDIATION, and a source needs
    /// both to be true. The third row enables each source in only one list and so ends with MAX,
    /// which stands for no banner, as does an empty list.
    /// </summary>
    [Theory]
    [InlineData("[true, true]", "[true, true]", ProxyAds.SOURCE.GOOGLE)]
    [InlineData("[false, true]", "[true, true]", ProxyAds.SOURCE.MEDIATION)]
    [InlineData("[true, false]", "[false, true]", ProxyAds.SOURCE.MAX)]
    [InlineData("[true, true]", "[]", ProxyAds.SOURCE.MAX)]
    public void TheFirstSourceThatOffersABannerFillsTheTopStrip(string sources, string banners, ProxyAds.SOURCE expected)
    {
        world.WithServerConfig($$"""{"adc": {"initAnd": {{sources}}, "initAndBanner": {{banners}} } }""");
        using var game = world.Launch(width: 800, height: 960).EnterLobby();

        game.Run(ProxyAds.Instance.RequestAvailableBanner);
        // The repeated request must not add a second banner.
        game.Run(ProxyAds.Instance.RequestAvailableBanner);

        Assert.Equal(expected, ProxyAds.currentBanner);
        // The strip is centred, (800 - 540) / 2 = 130, and touches the top edge, 905 + 55 = 960,
        // as y grows upwards.
        Assert.Equal(
            expected == ProxyAds.SOURCE.MAX ? [] : [new Rect(130, 905, 540, 55)],
            Scenes.All<Widget>().Where(widget => widget.Name == "Banner").Select(banner => banner.ScreenRect));
        game.Run(ProxyAds.Instance.HideBanner);
        Assert.Null(Banner);
    }
}
