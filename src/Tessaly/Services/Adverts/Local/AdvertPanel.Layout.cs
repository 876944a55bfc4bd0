/*
 * Builds the advert's contents once, from the constructor, and changes them as the countdown runs.
 * The label, the row of stones and the button are fields because CountDown rewrites them after the
 * layout is built. The constructor must set rewarded before BuildLayout, which reads it for the
 * button and for what is visible.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;

namespace Tessaly.Services.Adverts.Local;

public sealed partial class AdvertPanel
{
    private const float DiagramSide = 720;
    private const float StoneSide = 64;
    private const float TipHeight = 260;

    private readonly Label status = new() { Bold = true, Color = Theme.QuietText };
    private readonly Row stones = new(gap: Theme.Gap, Justify.Center);
    private readonly Button closeButton = new() { Name = "CloseAdvertButton", Height = Theme.LargeButtonHeight };

    private void BuildLayout(GoTip tip)
    {
        Color = Theme.Background;
        closeButton.Text = Words.Of(rewarded ? "ad_close_early" : "close");
        closeButton.Style = rewarded ? Theme.Plain : Theme.Primary;
        closeButton.Clicked += Close;

        var emptyPoint = MarkArt.Dot(Theme.ButtonFill);
        // One empty point for each second of the countdown, so the row's child indexes run from 0
        // to RewardSeconds - 1, as LayStone expects.
        for (int i = 0; i < RewardSeconds; i++)
            stones.Add(new Image(emptyPoint).Square(StoneSide));
        // An interstitial has no countdown, so its stones and status stay inactive.
        stones.Active = status.Active = rewarded;

        var card =
            new Column(gap: Theme.LargeGap) { Color = Theme.Panel, Corner = 48, Padding = new Insets(56, 56, 56, 32) };
        Add(new Column(gap: Theme.LargeGap)
        {
            new LocalizedText("ad_label") { FontSize = Theme.NoteSize, Color = Theme.QuietText },
            card.Holding(
                Theme.Title(tip.Title).With(title => title.Color = Theme.Gold),
                new Image(tip.DrawPosition()).Square(DiagramSide),
                new Label(tip.Text) { FontSize = Theme.HeadingSize, Wrap = true, Height = TipHeight }),
            new Spacer(0),
            stones,
            status,
            closeButton,
        }.At(Anchor.Center).Sized(Theme.PopupWidth));
    }

    /// <summary>One stone for each second watched.</summary>
    private void LayStone(int index)
    {
        var point = (Image)stones.Children[index];
        point.Sprite = StoneArt.White;
        // Unscaled, because the panel may have set Time.Scale to 0, and a fade in game time would
        // then stand still.
        point.FadeIn(0.3f, unscaled: true);
    }
}
