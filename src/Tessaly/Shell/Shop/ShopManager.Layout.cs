/*
 * Lays out the shop: a panel with the coins and the balance, a description, and the button that
 * starts an advert. Two texts are left blank here: updateGoldAmountText writes the balance each
 * time the screen is enabled or the gold changes, and OnCreate labels the button with the reward.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;

namespace Tessaly.Shell.Shop;

public sealed partial class ShopManager
{
    private readonly Label goldAmountText = new() { FontSize = 128, Bold = true, Color = Theme.Gold };
    private readonly Button RewardAdButton;

    public ShopManager()
        : base(InitManager.STATE_SHOP_STATE)
    {
        RewardAdButton = new Button(onClick: OnClickRewardAdButton)
        {
            Name = "RewardAdButton",
            Style = Theme.LargePrimary,
            Height = Theme.LargeButtonHeight,
        };
        var purse = new Column { Color = Theme.Panel, Corner = Theme.Corner, Padding = new Insets(64, 100, 64, 72) };
        var body = new Column(gap: 64, Justify.Center)
        {
            purse.Holding(
                CoinPile(),
                new Spacer(64),
                new LocalizedText("shop_balance") { Color = Theme.QuietText },
                goldAmountText),
            new LocalizedText("shop_description") { Color = Theme.QuietText, Wrap = true, Margin = new Insets(64, 0) },
            RewardAdButton,
        };
        Add(Page(Words.Of("shop_title"), body.Padded(new Insets(Theme.LargeGap, 0, Theme.LargeGap, Theme.HeaderHeight))));
    }

    /// <summary>
    /// The side coins reach from 70 to 270 either side of the middle and the large one to 150, so
    /// they overlap by 80. The large coin is added last to lie on top.
    /// </summary>
    private static Widget CoinPile()
    {
        var shade = new Color(0.68f, 0.66f, 0.62f);
        return new Widget
        {
            new Image(MarkArt.Coin) { Color = shade }.Square(200).At(Anchor.Bottom, x: -170),
            new Image(MarkArt.Coin) { Color = shade }.Square(200).At(Anchor.Bottom, x: 170),
            new Image(MarkArt.Coin).Square(300).At(Anchor.Bottom),
        };
    }
}
