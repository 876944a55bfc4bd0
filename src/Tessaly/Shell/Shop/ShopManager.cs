/*
 * Shows the gold balance and pays out gold for a watched advert. A click shows an advert only if
 * the adverts are initialised and CheckLimitAd agrees; its completion callback then has Purchase
 * credit GoldForAd. The balance follows UserCloudData's GoldChanged event while the screen is
 * enabled.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Screens;
using Tessaly.Net;
using Tessaly.Services.Adverts;
using Tessaly.Services.Gold;

namespace Tessaly.Shell.Shop;

/// <summary>The player's gold, and the advert that earns more.</summary>
public sealed partial class ShopManager : MenuScreen
{
    public static ShopManager? Instance { get; private set; }

    private static int GoldForAd => GlobalServerConfig.Instance.config.goldForAd;

    public void updateGoldAmountText() => goldAmountText.Text = Words.Gold(UserCloudData.Instance.gold);

    public void OnClickRewardAdButton()
    {
        if (!ProxyAds.Instance.InitDone())
            MyDebug.Log("Ads not initialized yet");
        else if (AdsControl.CheckLimitAd())
            ProxyAds.Instance.ShowRewardedAd(OnRewarddAdCompletedWithGold);
    }

    public void OnRewarddAdCompletedWithGold()
    {
        ProxyAds.Instance.SetNextRewardAdIndex();
        new Purchase().buyGoldWithAd(GoldForAd);
    }

    protected override void OnCreate()
    {
        Instance = this;
        RewardAdButton.Text = Words.Format("shop_ad_info", GoldForAd);
    }

    protected override void OnDestroy() => Instance = null;

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; without that, each return to the screen would add
        // another handler. The direct call below is needed because the event tells only of later
        // changes.
        UserCloudData.Instance.GoldChanged += updateGoldAmountText;
        updateGoldAmountText();
        FadeInMenu();
    }

    protected override void OnDisable() => UserCloudData.Instance.GoldChanged -= updateGoldAmountText;
}
