/*
 * Offers a rank's problems in five groups, the unsolved and those with three to zero stars, and
 * reports a pressed group as a star filter. The constructor builds the buttons and keeps their
 * count labels; Bind then fills in the counts and stores the listener. Until a listener is bound,
 * clicks do nothing.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Tsumego.Ranks;

namespace Tessaly.Tsumego.Windows;

/// <summary>
/// The content of the star filter's window: a button for each group of a rank's problems, with its size.
/// </summary>
public sealed class TsumegoRankStarSelection : Column
{
    private const float StarSize = 52;

    private readonly Label unsolvedCountText, star3CountText, star2CountText, star1CountText, star0CountText;
    private Action<int>? onStarSelectionClicked;

    public TsumegoRankStarSelection()
        : base(gap: Theme.SmallGap)
    {
        unsolvedCountText = AddGroup("UnsolvedButton", OnClickUnsolvedButton, new LocalizedText("tsumego_unsolved"));
        star3CountText = AddGroup("Star3Button", OnClickStar3Button, new StarRow(3, StarSize));
        star2CountText = AddGroup("Star2Button", OnClickStar2Button, new StarRow(2, StarSize));
        star1CountText = AddGroup("Star1Button", OnClickStar1Button, new StarRow(1, StarSize));
        star0CountText = AddGroup(
            "Star0Button", OnClickStar0Button, new StarRow(0, StarSize), Theme.Note(Words.Of("tsumego_skipped")));
    }

    /// <param name="onStarSelectionClicked">Gets the chosen star filter.</param>
    public void Bind(TsumegoRankRowViewModel viewModel, Action<int>? onStarSelectionClicked)
    {
        // The order here follows the filter values, not the buttons on screen, because the filter
        // is worked out from the position. Index 0 plus Unsolved, which is -1, gives the unsolved
        // group; index 1 gives 0 stars and index 4 gives 3.
        Label[] byFilter = [unsolvedCountText, star0CountText, star1CountText, star2CountText, star3CountText];
        foreach (var (index, label) in byFilter.Index())
        {
            // An empty group only gets a quieter count. Its button still reports the filter, so
            // the listener has to deal with a choice that holds no problems.
            int count = viewModel.CountOf(index + TsumegoGameStatus.Unsolved);
            (label.Text, label.Color) = (Words.Number(count), count == 0 ? Theme.QuietText : Theme.Text);
        }
        this.onStarSelectionClicked = onStarSelectionClicked;
    }

    public void OnClickStar3Button() => onStarSelectionClicked?.Invoke(3);

    public void OnClickStar2Button() => onStarSelectionClicked?.Invoke(2);

    public void OnClickStar1Button() => onStarSelectionClicked?.Invoke(1);

    public void OnClickStar0Button() => onStarSelectionClicked?.Invoke(0);

    public void OnClickUnsolvedButton() => onStarSelectionClicked?.Invoke(TsumegoGameStatus.Unsolved);

    private Label AddGroup(string name, Action onClick, params Widget[] face)
    {
        var count = Theme.Heading();
        var content = new Row(gap: Theme.Gap).Padded(new Insets(40, 0)).Holding([.. face, new Spacer(), count]);
        Add(new Button(onClick: onClick) { Name = name }.Holding(content));
        return count;
    }
}
