/*
 * Shows one title at the bottom left of a strip of fixed height; the rank list spawns it and then
 * sets its text through SetTitle.
 */
using Tessaly.Foundation;

namespace Tessaly.Tsumego.Ranks;

/// <summary>The title above a few ranks.</summary>
public sealed class TsumegoRankSectionHeaderView : Widget
{
    private readonly Label titleText = new() { Bold = true, Color = Theme.Accent, Align = Anchor.BottomLeft };

    public TsumegoRankSectionHeaderView()
    {
        (Height, Padding) = (80, new Insets(Theme.SmallGap, 0));
        Add(titleText);
    }

    public void SetTitle(string title) => titleText.Text = title;
}
