using Tessaly.Foundation;
using Tessaly.Foundation.Localization;

namespace Tessaly.Shell.Menu;

/// <summary>A card with the name of an option and its dropdown, which is named after the same key.</summary>
public sealed class OptionRow : Row
{
    public const float RowHeight = 132;

    private const float DropdownWidth = 548;

    public OptionRow(string textKey, Dropdown dropdown)
        : base(gap: Theme.Gap)
    {
        (Color, Corner, Height, Padding) = (Theme.Panel, Theme.Corner, RowHeight, new Insets(36, 11, 12, 11));
        dropdown.Style = Theme.Plain with { Corner = Theme.SmallGap };
        this.Holding(
            new LocalizedText(textKey) { Color = Theme.QuietText, Align = Anchor.Left, Wrap = true }.Grow(),
            dropdown.Named(textKey).Sized(DropdownWidth));
    }
}
