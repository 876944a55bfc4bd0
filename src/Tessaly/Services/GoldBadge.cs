using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;
using Tessaly.Net;

namespace Tessaly.Services;

/// <summary>A coin and the player's balance, which it keeps up to date while it is shown.</summary>
public sealed class GoldBadge : Row
{
    private const float PillHeight = 76;

    public GoldBadge()
        : base(gap: Theme.SmallGap)
    {
        (Color, Corner, Height, Padding) = (Theme.Panel, PillHeight, PillHeight, new Insets(20, 0, 28, 0));
        this.Holding(new Image(MarkArt.Coin).Square(44), Amount);
    }

    public Label Amount { get; } = new() { Name = "GoldAmountText", Bold = true };

    public void Refresh() => Amount.Text = Words.Gold(UserCloudData.Instance.gold);

    protected override void OnEnable()
    {
        UserCloudData.Instance.GoldChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => UserCloudData.Instance.GoldChanged -= Refresh;
}
