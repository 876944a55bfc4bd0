using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;
using Tessaly.Net;

namespace Tessaly.Services;

/// <summary>A coin and the player's balance, which it keeps up to date while it is shown.</summary>
public sealed class GoldBadge : Row
{
    private const float PillHeight = 76;

    /// <param name="compact">Smaller, and without its pill.</param>
    public GoldBadge(bool compact = false)
        : base(gap: compact ? 10 : Theme.SmallGap, Justify.End)
    {
        if (compact)
            Amount.FontSize = Theme.NoteSize;
        else
            (Color, Corner, Height, Padding) = (Theme.Panel, PillHeight, PillHeight, new Insets(20, 0, 28, 0));
        this.Holding(new Image(MarkArt.Coin).Square(compact ? 34 : 44), Amount);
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
