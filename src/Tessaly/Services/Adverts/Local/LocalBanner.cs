/*
 * Shows a banner made of one of the game's own tips, inside a permanent area widget built by the
 * constructor. Load empties the area, reports LoadFailed if the player has refused adverts, and
 * otherwise reports Loaded; when the configuration displays on load, it then builds the strip and
 * reports Displayed. Hide removes just the area's children, so a later Load can fill it again.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Screens;

namespace Tessaly.Services.Adverts.Local;

/// <summary>A strip with one tip. It takes no clicks.</summary>
internal sealed class LocalBanner : Widget, IBannerAd
{
    public const string StripName = "Banner";

    private readonly LocalAdSource source;
    private readonly BannerConfig config;
    private readonly Widget area;

    public LocalBanner(LocalAdSource source, BannerConfig config)
    {
        (this.source, this.config, Name) = (source, config, config.UnitId);
        area = Add(config.InsideSafeArea ? new SafeAreaRoot() : new Widget());
    }

    public event Action<AdEvent, string>? Raised;

    public void Load()
    {
        // Clearing first keeps a second Load from stacking strips, and takes down a strip already
        // shown when consent has been refused.
        Hide();
        // Allowed is null until the player has answered, and null == false is false, so an
        // unanswered form does not stop the banner.
        if (LocalConsent.Allowed == false)
        {
            Raised?.Invoke(AdEvent.LoadFailed, LocalConsent.RefusalReason);
            return;
        }
        Raised?.Invoke(AdEvent.Loaded, "");
        if (!config.DisplayOnLoad)
            return;

        // A square at the right end is left to the screen beneath, for the button that removes the banner.
        var strip = BuildStrip(source.NextTip()).Inset(new Insets(0, 0, config.Size.Y, 0));
        area.Add(new Widget { strip }.Named(StripName).At(config.Position).Sized(config.Size.X, config.Size.Y));
        Raised?.Invoke(AdEvent.Displayed, "");
    }

    public void Hide() => area.DestroyChildren();

    private static Row BuildStrip(GoTip tip) =>
        new Row(gap: Theme.Gap) { Color = Theme.Panel, Padding = new Insets(Theme.Gap, 0) }.Holding(
            new Image(BoardArt.Emblem).Square(78),
            new Label(tip.Text) { FontSize = Theme.NoteSize, Wrap = true, Align = Anchor.Left }.Grow(),
            new LocalizedText("ad_label") { FontSize = Theme.SmallSize, Color = Theme.QuietText });
}
