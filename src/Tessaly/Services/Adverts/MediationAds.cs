/*
 * Drives one banner and two MediationSlot children, interstitial and rewarded, over the network
 * given to the constructor. InitAds subscribes to the network's answers and starts it;
 * OnInitSucceeded then creates the adverts, and until that has happened a request shows nothing. A
 * show request goes to its slot, which shows the advert at once or when it has loaded. The reward
 * callback waits in rewardDone until the rewarded advert raises Rewarded.
 */
using Tessaly.Foundation;

namespace Tessaly.Services.Adverts;

/// <summary>The second advert source: an adapter over an ad-mediation network.</summary>
public sealed class MediationAds(IMediationNetwork network) : Node
{
    private const string adBannerUnitId = "kq2vzn5yedw7ujt1";
    private const string adInterUnitId = "hd5nbx2wyqa6lrm8";
    private const string adRewardUnitId = "pj9ukc4xwne2yhv6";

    private IBannerAd? bannerAd;
    private MediationSlot? interstitialAd;
    private MediationSlot? rewardedAd;
    private RewardAdDone? rewardDone;

    public static MediationAds Instance { get; private set; } = null!;

    public bool isInitialized { get; private set; }

    public bool pendingInterstitialShow => interstitialAd is { ShowsWhenLoaded: true };

    public bool pendingRewardedShow => rewardedAd is { ShowsWhenLoaded: true };

    public bool bannerCreated => bannerAd is not null;

    /// <summary>A rewarded advert of this source is on screen.</summary>
    public bool IsRewardShowing => rewardedAd is { IsShowing: true };

    private static string appKey => GameSettings.Current.MediationAppKey;

    public void InitAds(bool enableTestSuite)
    {
        if (enableTestSuite)
            network.SetMetaData("is_test_suite", "enable");
        // Both handlers are attached before Initialize because a network may answer during that
        // call, as LocalMediationNetwork does.
        network.InitSucceeded += OnInitSucceeded;
        network.InitFailed += OnInitFailed;
        network.Initialize(appKey);
    }

    public void RequestBannerAd()
    {
        if (isInitialized && bannerAd is not null)
            bannerAd.Load();
        else
            MyDebug.Log("[AD] A mediation banner was requested before initialisation.");
    }

    public void HideBanner() => bannerAd?.Hide();

    public void ShowInterstitialAd() => Show(interstitialAd);

    /// <returns>Whether the advert is being shown now. If it is still loading, it shows by itself when it is there.</returns>
    public bool ShowRewardedAd(RewardAdDone rewardDone)
    {
        // A newer request replaces a callback still waiting, so at most one is pending. It is kept
        // when Show returns false, because the slot may show the advert later.
        this.rewardDone = rewardDone;
        return Show(rewardedAd);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        network.InitSucceeded -= OnInitSucceeded;
        network.InitFailed -= OnInitFailed;
        bannerAd?.Destroy();
    }

    private bool Show(MediationSlot? slot)
    {
        if (isInitialized && slot is not null)
            return slot.Show();
        MyDebug.Log("[AD] A mediation advert was requested before initialisation.");
        return false;
    }

    private void OnInitSucceeded()
    {
        isInitialized = true;
        if (!bannerCreated)
        {
            bannerAd = network.CreateBanner(new BannerConfig(adBannerUnitId, network.StandardBannerSize, Anchor.Top));
            bannerAd.Raised += (what, reason) => MyDebug.Log($"[AD] Mediation banner: {what} {reason}");
        }

        // A repeated success replaces both slots, and each old slot destroys its advert in
        // OnDestroy. The banner was not added as a child here, so it is kept and not created
        // twice.
        DestroyChildren();
        var interstitial = network.Create(FullScreenKind.Interstitial, adInterUnitId);
        var rewarded = network.Create(FullScreenKind.Rewarded, adRewardUnitId);
        rewarded.Raised += OnRewardedAdEvent;
        interstitialAd = Add(new MediationSlot(interstitial) { Name = "interstitial" });
        rewardedAd = Add(new MediationSlot(rewarded) { Name = "rewarded" });
    }

    private void OnInitFailed(string reason)
    {
        isInitialized = false;
        MyDebug.LogError("[AD] The mediation network could not be initialised: " + reason);
    }

    private void OnRewardedAdEvent(AdEvent what, string reason)
    {
        if (what != AdEvent.Rewarded || rewardDone is not { } done)
            return;
        // Cleared before the call so that the reward runs once, and so that a new ShowRewardedAd
        // made inside done keeps its own callback instead of having it wiped afterwards.
        rewardDone = null;
        done();
    }
}
