using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Net;
using Tessaly.Wire;

namespace Tessaly.Services.Adverts;

/// <summary>
/// The one front of both advert sources. It picks the source of each advert as the server has set them up.
/// </summary>
public sealed class ProxyAds : Node
{
    private const float StartDelay = 0.001f;

    private bool init;

    /// <summary>The value of a source is its index in the server's settings and in the day's counts.</summary>
    public enum SOURCE
    {
        GOOGLE,
        MEDIATION,

        /// <summary>No source.</summary>
        MAX,
    }

    public static ProxyAds Instance { get; private set; } = null!;

    /// <summary>The source whose banner was requested last.</summary>
    public static SOURCE currentBanner { get; private set; } = SOURCE.MAX;

    /// <summary>True from a request for a rewarded advert until it is closed or could not be shown.</summary>
    public bool IsRewardPending => IsRewardShowing || MediationAds.Instance.pendingRewardedShow;

    private static bool IsRewardShowing => GoogleAds.Instance.IsRewardShowing || MediationAds.Instance.IsRewardShowing;

    private static AdConfig Config => GlobalServerConfig.Instance.config.adc;

    /// <summary>Starts both sources, once in a run.</summary>
    public void InitAdsAsync()
    {
        if (init)
            return;
        init = true;
        MyDebug.Log("[AD] ProxyAds init");
        GoogleInitAsync().Forget();
        MediationInitAsync().Forget();
    }

    /// <summary>Whether adverts may be offered now.</summary>
    public bool InitDone() => FirstSourceWith(Config.initAnd) switch
    {
        SOURCE.GOOGLE => GoogleAds.Instance.InitDone,
        SOURCE.MEDIATION => MediationAds.Instance.isInitialized,
        _ => false,
    };

    public void RequestAvailableBanner()
    {
        var source = FirstSourceWith(Config.initAndBanner);
        if (source == SOURCE.MAX)
            return;
        if (source == SOURCE.GOOGLE)
            GoogleAds.Instance.RequestBannerAd();
        else
            MediationAds.Instance.RequestBannerAd();
        currentBanner = source;
    }

    public void HideBanner()
    {
        if (currentBanner == SOURCE.GOOGLE)
            GoogleAds.Instance.HideBanner();
        else if (currentBanner == SOURCE.MEDIATION)
            MediationAds.Instance.HideBanner();
    }

    public void ShowInterstitialAd()
    {
        var source = FirstSourceWith(Config.initAndInter);
        if (source == SOURCE.GOOGLE)
            GoogleAds.Instance.ShowInterstitial();
        else if (source == SOURCE.MEDIATION)
            MediationAds.Instance.ShowInterstitialAd();
    }

    /// <summary>The source of the next rewarded advert: they take turns while both are under their daily limits.</summary>
    public SOURCE findAvailableReward()
    {
        SaveData.LoadOption();
        var source = (SOURCE)SaveData.CurrentRewardSource;
        var counts = UserCloudData.Instance.rewardAd ?? new RewardAd();
        bool countsAreOfToday = counts.date == Helper.GetCurrentDate(RewardAd.DateFormat);

        for (int tries = 0; tries < (int)SOURCE.MAX; tries++)
        {
            source = source == SOURCE.GOOGLE ? SOURCE.MEDIATION : SOURCE.GOOGLE;
            int watched = Entry(counts.cnt, source);
            MyDebug.Log($"[AD] findAvailableReward source: {source}, date: {counts.date}, count: {watched}, "
                + $"limits: {string.Join('/', Config.limitCntDay)}, iOS: {string.Join('/', Config.limitIosCntDay)}");
            if (Offers(source, Config.initAndReward) && (!countsAreOfToday || watched < Entry(Config.limitCntDay, source)))
                return source;
        }
        return SOURCE.MAX;
    }

    /// <summary>Records that the source whose turn it was has had it.</summary>
    public void SetNextRewardAdIndex()
    {
        var source = findAvailableReward();
        if (source == SOURCE.MAX)
            return;
        SaveData.CurrentRewardSource = (int)source;
        SaveData.SaveOption();
    }

    /// <param name="rewardDone">Runs once if the player watches the advert to its end.</param>
    public void ShowRewardedAd(RewardAdDone rewardDone)
    {
        var source = findAvailableReward();
        if (source == SOURCE.MAX || IsRewardShowing)
            return;
        bool shown = source == SOURCE.GOOGLE
            ? GoogleAds.Instance.ShowRewardedAd(rewardDone)
            : MediationAds.Instance.ShowRewardedAd(rewardDone);
        if (!shown)
            SetNextRewardAdIndex();
    }

    protected override void OnCreate() => Instance = this;

    // A server may leave out an array, which switches that kind of advert off.
    private static T? Entry<T>(T[] perSource, SOURCE source) => perSource.ElementAtOrDefault((int)source);

    private static bool Offers(SOURCE source, bool[] kind) => Entry(Config.initAnd, source) && Entry(kind, source);

    private static SOURCE FirstSourceWith(bool[] kind) =>
        Offers(SOURCE.GOOGLE, kind) ? SOURCE.GOOGLE : Offers(SOURCE.MEDIATION, kind) ? SOURCE.MEDIATION : SOURCE.MAX;

    private static void StartLoad(Action load, string name)
    {
        try
        {
            load();
        }
        catch (Exception error)
        {
            MyDebug.LogError($"Exception occured while init GoogleAds.Instance.{name}() {error.Message}");
        }
    }

    private async Task GoogleInitAsync()
    {
        await Seconds(StartDelay);
        if (!Entry(Config.initAnd, SOURCE.GOOGLE))
            return;
        GoogleAds.Instance.InitNetwork(Entry(Config.testMode, SOURCE.GOOGLE));
        if (Offers(SOURCE.GOOGLE, Config.initAndInter))
            StartLoad(GoogleAds.Instance.CreateInterstitial, nameof(GoogleAds.CreateInterstitial));
        if (Offers(SOURCE.GOOGLE, Config.initAndReward))
            StartLoad(GoogleAds.Instance.CreateRewardedAd, nameof(GoogleAds.CreateRewardedAd));
    }

    private async Task MediationInitAsync()
    {
        await Seconds(StartDelay);
        if (Entry(Config.initAnd, SOURCE.MEDIATION))
            MediationAds.Instance.InitAds(Entry(Config.testMode, SOURCE.MEDIATION));
    }
}
