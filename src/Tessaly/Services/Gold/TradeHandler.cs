/*
 * Applies the server's answers to purchase records while this node is enabled. An answer to an
 * AG_AD record first opens a reward or refusal message and counts the advert; an accepted answer
 * of any kind then updates the local balance. Leaving the reward window may lead to an
 * interstitial.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Services.Adverts;
using Tessaly.Wire;

namespace Tessaly.Services.Gold;

/// <summary>Receives the server's answers to ledger records.</summary>
public sealed class TradeHandler : Node
{
    public static TradeHandler Instance { get; private set; } = null!;

    public void OnTradeCompleted(UserData userData)
    {
        bool accepted = userData.result.code == SocketResponseResult.Success;
        if (userData.tradeCmd == Protocol.AG_AD)
        {
            if (accepted)
                ShowReward();
            else
                PopupFactory.ShowMessage(Words.OfRefusal(userData.result.message, "reward_refused"));
            AdsControl.IncWatchingAdCount();
        }
        if (!accepted)
            return;
        // The server's figure replaces the local balance and is not added to it.
        UserCloudData.Instance.gold = userData.gold;
        MyDebug.Log("trade completed gold " + userData.gold);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable() => ConnManager.Instance.PurchaseAnswered += OnTradeCompleted;

    protected override void OnDisable() => ConnManager.Instance.PurchaseAnswered -= OnTradeCompleted;

    private static void ShowReward()
    {
        var window = PopupFactory.CreateInfoPopupWindow(Words.Of("ok_reward"));
        window.SetAction1AndExitCallback(null, ShowInterstitialIfDue);
        window.ShowWindow();
    }

    private static void ShowInterstitialIfDue()
    {
        int every = GlobalServerConfig.Instance.config.adc.interPerReward;
        // The check for zero comes first because % 0 would throw. With every at 3, counts of 2 and
        // 1 sum to 3 and show an interstitial, while a sum of 4 does not. A missing rewardAd gives
        // null, which does not equal 0.
        if (every > 0 && UserCloudData.Instance.rewardAd?.cnt.Sum() % every == 0)
            ProxyAds.Instance.ShowInterstitialAd();
    }
}
