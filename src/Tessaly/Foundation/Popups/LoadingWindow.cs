/*
 * Lays an invisible modal over the screen and, after a quarter of a second, fades in a card with
 * three stones that take turns at full size. The constructor builds the card, then OnStart waits,
 * fades in and runs the beat, a loop with no exit of its own.
 */
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;

namespace Tessaly.Foundation.Popups;

/// <summary>Keeps clicks from the screen while something loads. It only shows itself if that takes a while.</summary>
public sealed class LoadingWindow : Modal
{
    private const float GraceSeconds = 0.25f;
    private const float BeatSeconds = 0.25f;

    private readonly Image[] stones = [new(StoneArt.Black), new(StoneArt.White), new(StoneArt.Black)];

    public LoadingWindow()
    {
        Color = Theme.Background.WithAlpha(0.85f);
        Alpha = 0;
        var wood = new Row(gap: Theme.SmallGap, Justify.Center) { Color = Theme.WoodLight, Corner = Theme.SmallGap };
        var card = new Column(gap: Theme.Gap) { Color = Theme.Panel, Outline = Theme.Outline, Corner = Theme.LargeGap };
        Add(card.At(Anchor.Center).Padded(Theme.LargeGap).Holding(
            wood.Padded(Theme.LargeGap).Holding(stones.Select(stone => stone.Square(72))),
            new LocalizedText("loading") { Color = Theme.QuietText }));
    }

    protected override async void OnStart()
    {
        await RealSeconds(GraceSeconds);
        this.FadeIn(PopupBase.FADE_IN_TIME, unscaled: true);
        for (int beat = 0; ; beat++)
        {
            // Beats 0, 1, 2, 3 enlarge stones 0, 1, 2, 0, so a round takes about 0.75 seconds.
            for (int i = 0; i < stones.Length; i++)
                stones[i].Scale = i == beat % stones.Length ? 1 : 0.6f;
            await RealSeconds(BeatSeconds);
        }
    }
}
