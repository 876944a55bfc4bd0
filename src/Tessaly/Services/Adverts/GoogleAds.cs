/*
 * Keeps one banner, one interstitial and one rewarded advert loaded from the network and shows
 * them on request. The two full-screen kinds share one loading path: a Create method drops the old
 * advert and asks for another, the loaded one is kept in its field, and its closing or failure to
 * open calls the same Create method again. InitNetwork has to come first, because the unit ids
 * depend on the test mode it stores.
 */
namespace Tessaly.Services.Adverts;

/// <summary>The first advert source: an adapter over an advert network with a consent service.</summary>
public sealed partial class GoogleAds(IAdNetwork network) : Node
{
    private const string Publisher = "ca-app-pub-3172658019246481/";

    private IBannerAd? _bannerView;
    /// <summary>
    /// Null from the start of a load until it succeeds, so a show request in between is refused and
    /// never reaches a destroyed advert.
    /// </summary>
    private IFullScreenAd? _rewardedAd;
    private IFullScreenAd? _interstitialAd;
    private RewardAdDone? rewardDone;
    private bool testMode;
    private Vector2 adaptiveSize;

    public static GoogleAds Instance { get; private set; } = null!;

    public static IReadOnlyList<string> TestDeviceIds { get; } = ["SIMULATOR", "5A56C4CFD5D61D9F9CB250D2EC191B1A"];

    /// <summary>A rewarded advert of this source is on screen.</summary>
    public bool IsRewardShowing { get; private set; }

    private string RewardedUnit => testMode ? "ca-app-pub-3940256099942544/5224354917" : Publisher + "6810592736";

    private string BannerUnit => testMode ? "ca-app-pub-3940256099942544/6300978111" : Publisher + "5071836482";

    private string InterstitialUnit => testMode ? "sample-interstitial" : Publisher + "3904718265";

    public void CreateInterstitial()
    {
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        Load(FullScreenKind.Interstitial, InterstitialUnit, loaded => _interstitialAd = loaded, CreateInterstitial);
    }

    public void CreateRewardedAd()
    {
        // Both ways a showing can end, Closed and DisplayFailed, lead back here through loadNext,
        // which is what clears the flag.
        IsRewardShowing = false;
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Load(FullScreenKind.Rewarded, RewardedUnit, loaded => _rewardedAd = loaded, CreateRewardedAd);
    }

    /// <summary>Replaces the banner by a new one, which shows when it has loaded.</summary>
    public void RequestBannerAd()
    {
        _bannerView?.Destroy();
        adaptiveSize = network.FullWidthBannerSize;
        _bannerView = network.CreateBanner(new BannerConfig(BannerUnit, adaptiveSize, Anchor.Top));
        _bannerView.Load();
    }

    public void HideBanner() => _bannerView?.Hide();

    public void ShowInterstitial()
    {
        if (_interstitialAd is not { IsReady: true })
        {
            MyDebug.LogError("Interstitial ad is not ready yet.");
            return;
        }
        MyDebug.Log("Showing interstitial ad.");
        _interstitialAd.Show();
    }

    /// <returns>Whether the advert is being shown.</returns>
    public bool ShowRewardedAd(RewardAdDone rewardDone)
    {
        // The pattern also fails on null, so a missing advert and one that is not ready both give
        // false, and rewardDone is not called.
        if (_rewardedAd is not { IsReady: true })
            return false;
        this.rewardDone = rewardDone;
        // Set before Show, so that a failure raised during that call can still clear it through
        // CreateRewardedAd.
        IsRewardShowing = true;
        _rewardedAd.Show((amount, type) =>
        {
            MyDebug.Log($"Rewarded ad granted a reward: {amount} {type}");
            rewardDone();
        });
        return true;
    }

    protected override void OnCreate() => Instance = this;

    /// <summary>
    /// Loads one full-screen advert, hands it to keep, and runs loadNext when its showing has
    /// ended. A failed load only logs: the field stays null until the Create method is called
    /// again.
    /// </summary>
    private void Load(FullScreenKind kind, string unitId, Action<IFullScreenAd> keep, Action loadNext)
    {
        network.Load(kind, unitId, (advert, error) =>
        {
            if (error is not null || advert is null)
            {
                MyDebug.LogError($"{kind} ad failed to load: {error}");
                return;
            }
            keep(advert);
            advert.Raised += OnEvent;
        });

        void OnEvent(AdEvent what, string reason)
        {
            if (what == AdEvent.Closed)
                MyDebug.Log($"{kind} ad full screen content closed.");
            else if (what == AdEvent.DisplayFailed)
                MyDebug.LogError($"{kind} ad failed to open: {reason}");
            else
                MyDebug.Log($"{kind} ad: {what}");

            if (what is AdEvent.Closed or AdEvent.DisplayFailed)
                loadNext();
        }
    }
}
