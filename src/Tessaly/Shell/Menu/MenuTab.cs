using Tessaly.Foundation;

namespace Tessaly.Shell.Menu;

/// <summary>One tab of the tab bar: an icon above a word.</summary>
public sealed class MenuTab : Button
{
    private readonly Image plate = new();
    private readonly Image icon;

    public MenuTab(string textKey, Sprite sprite, Action onClick)
        : base(textKey, onClick)
    {
        Weight = 1;
        Style = Theme.Quiet with { FontSize = Theme.NoteSize };
        Insert(0, plate);
        icon = Add(new Image(sprite).Square(60).At(Anchor.Top, y: -20));
        Label.DockBottom(52).Inset(new Insets(8, 0, 8, 8)).Wrap = false;
        Selected = false;
    }

    public bool Selected
    {
        get;
        set
        {
            field = value;
            plate.Sprite = value ? MyResource.menuButtonSelectecSprite : MyResource.menuButtonSprite;
            // Only the selected tab stands out from the bar.
            plate.Alpha = value ? 1 : 0;
            icon.Color = Label.Color = value ? Theme.Text : Theme.QuietText;
        }
    }
}
