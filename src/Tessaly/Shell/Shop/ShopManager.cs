using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Screens;
using Tessaly.Net;

namespace Tessaly.Shell.Shop;

/// <summary>The player's gold, and the advert that earns more.</summary>
public sealed partial class ShopManager : MenuScreen
{
    public static ShopManager? Instance { get; private set; }

    private static int GoldForAd => GlobalServerConfig.Instance.config.goldForAd;

    public void updateGoldAmountText() => goldAmountText.Text = Words.Gold(UserCloudData.Instance.gold);

    protected override void OnCreate()
    {
        Instance = this;
        RewardAdButton.Text = Words.Format("shop_ad_info", GoldForAd);
    }

    protected override void OnDestroy() => Instance = null;

    protected override void OnEnable()
    {
        UserCloudData.Instance.GoldChanged += updateGoldAmountText;
        updateGoldAmountText();
        FadeInMenu();
    }

    protected override void OnDisable() => UserCloudData.Instance.GoldChanged -= updateGoldAmountText;
}
