namespace Tessaly.Foundation.Popups;

/// <summary>A card at the top of the window that asks for nothing. A click takes it away, and so does time.</summary>
public sealed class Notice : Button
{
    internal const string TrayName = "Notices";
    private const float ShownSeconds = 8;
    private const float TallestText = 460;
    private const int MostAtOnce = 3;

    private Notice(string? title, string body)
    {
        Style = Theme.Chosen;
        Clicked += Destroy;

        var lines = new Column(gap: 4);
        if (!string.IsNullOrEmpty(title))
            lines.Add(new Label(title) { Bold = true, Wrap = true, Align = Anchor.Left, RichText = false });
        lines.Add(new Label(body) { FontSize = Theme.NoteSize, Wrap = true, Align = Anchor.Left, RichText = false });
        Add(new ScrollView(lines) { MaxHeight = TallestText, Margin = Theme.LargeGap });
    }

    /// <summary>Shows the texts exactly as they are; they may come from outside.</summary>
    public static Notice Show(string? title, string body)
    {
        var canvas = PopupFactory.PopupCanvas;
        var tray = canvas.Add(canvas.Find<Column>(TrayName)
            ?? new Column(gap: Theme.SmallGap) { Name = TrayName }.At(Anchor.Top, 0, -Theme.Gap).Sized(Theme.PopupWidth));
        if (tray.Children.Count == MostAtOnce)
            tray.Children[0].Destroy();
        return tray.Add(new Notice(title, body));
    }

    protected override async void OnStart()
    {
        this.FadeIn(PopupBase.FADE_IN_TIME, unscaled: true);
        await RealSeconds(ShownSeconds);
        await Until(() => !IsHovered);
        this.FadeTo(0, PopupBase.FADE_OUT_TIME, unscaled: true).OnComplete = Destroy;
    }
}
