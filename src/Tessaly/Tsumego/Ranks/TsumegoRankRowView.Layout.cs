/*
 * Builds the fixed widgets of a rank row: the rank on the left, the progress text above four star
 * tallies in the middle, and the star selection button on the right. The constructor runs once and
 * leaves the texts empty; Bind fills them and supplies the callbacks that the two buttons use.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Screens;

namespace Tessaly.Tsumego.Ranks;

public sealed partial class TsumegoRankRowView
{
    private const float RowHeight = 170;
    private const float TallyStarSize = 32;

    private readonly Label rankValueText = new() { FontSize = 68, Bold = true, Height = 80 };
    private readonly Label rankUnitText = new() { FontSize = Theme.NoteSize, Color = Theme.QuietText, Height = 44 };
    /// <summary>
    /// Each label shows how many problems were solved with that number of stars.
    /// </summary>
    private readonly Label star3CountText = Count(), star2CountText = Count();
    private readonly Label star1CountText = Count(), star0CountText = Count();

    public TsumegoRankRowView()
    {
        Height = RowHeight;
        // The lambda reads the callback and the view model at the time of the click, so a row can
        // be bound again without new handlers. With no callback the click does nothing.
        starSelectionButton = new IconButton(
            "StarSelectionButton", Icons.Star, () => onStarSelectionClicked?.Invoke(viewModel));
        starSelectionButton.Icon.Color = Theme.Gold;

        rankButton = Add(new Button { Name = "RankButton", Style = Theme.Card });
        rankButton.Clicked += () => onRankClicked?.Invoke(viewModel);
        rankButton.Add(new Row(gap: Theme.Gap)
        {
            new Column(justify: Justify.Center) { rankValueText, rankUnitText }.Sized(150),
            new Column(gap: 12, Justify.Center)
            {
                progressText,
                new Row
                {
                    Tally(3, star3CountText),
                    Tally(2, star2CountText),
                    Tally(1, star1CountText),
                    Tally(0, star0CountText),
                },
            }.Grow(),
            starSelectionButton,
        }.Padded(new Insets(20, 0, 30, 0)));
    }

    public Label progressText { get; } = new() { FontSize = 42, Align = Anchor.Left };

    public Button rankButton { get; }

    public IconButton starSelectionButton { get; }

    private static Label Count() => new() { FontSize = Theme.NoteSize, Color = Theme.QuietText, Align = Anchor.Left };

    /// <summary>
    /// Both the tally and its count grow, so the four tallies share the width of the row.
    /// </summary>
    private static Row Tally(int stars, Label count) =>
        new Row(gap: 10) { new StarRow(stars, TallyStarSize), count.Grow() }.Grow();
}
