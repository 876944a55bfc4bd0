/*
 * Fills the row's labels from a view model and works out its "place / total" text. Bind stores the
 * model and callbacks first, since the text and the click handlers read them from the row. The
 * texts are copies, so a model that changes later shows only after another Bind. In the problem
 * scene's mode the text also depends on the filter and the position in TsumegoGameStatus.
 */
using Tessaly.Foundation.Localization;

namespace Tessaly.Tsumego.Ranks;

/// <summary>A rank with its star counts: a row of the rank menu, and the header of the problem scene.</summary>
public sealed partial class TsumegoRankRowView : Widget
{
    private Action<TsumegoRankRowViewModel>? onRankClicked;
    private Action<TsumegoRankRowViewModel>? onStarSelectionClicked;

    public enum ProblemCountDisplayMode
    {
        /// <summary>How many of the rank's problems are solved.</summary>
        SolvedProgress = 0,

        /// <summary>The place of the problem being played among those of its filter.</summary>
        CurrentProblem = 1,
    }

    public ProblemCountDisplayMode displayMode { get; private set; }

    /// <summary>
    /// Starts as an empty model, so that the handlers and the progress text never meet null before
    /// Bind.
    /// </summary>
    public TsumegoRankRowViewModel viewModel { get; private set; } = new();

    public void Bind(
        ProblemCountDisplayMode displayMode,
        TsumegoRankRowViewModel viewModel,
        Action<TsumegoRankRowViewModel>? onRankClicked,
        Action<TsumegoRankRowViewModel>? onStarSelectionClicked)
    {
        (this.displayMode, this.viewModel) = (displayMode, viewModel);
        (this.onRankClicked, this.onStarSelectionClicked) = (onRankClicked, onStarSelectionClicked);
        // Without a rank callback, as in a plain header, the row does not react to clicks.
        rankButton.Reacts = onRankClicked is not null;

        rankValueText.Text = Words.Number(viewModel.rankValue);
        rankUnitText.Text = Words.Of(viewModel.rankUnit);
        star3CountText.Text = Words.Number(viewModel.star3Count);
        star2CountText.Text = Words.Number(viewModel.star2Count);
        star1CountText.Text = Words.Number(viewModel.star1Count);
        star0CountText.Text = Words.Number(viewModel.star0Count);
        progressText.Text = GetDisplayProgressText(displayMode);
    }

    public string GetDisplayProgressText(ProblemCountDisplayMode displayMode)
    {
        // A negative filter counts the next unsolved problem: with 4 of 10 solved it shows 5 / 10,
        // and with 10 solved the cap turns 11 into 10 / 10. For a star filter, an index of -1
        // gives place 1, or 0 when the total is 0.
        int filter = TsumegoGameStatus.filterStarCount;
        var (place, total) = displayMode switch
        {
            ProblemCountDisplayMode.SolvedProgress => (viewModel.solvedCount, viewModel.totalCount),
            _ when filter < 0 => (viewModel.solvedCount + 1, viewModel.totalCount),
            _ => (Math.Max(TsumegoGameStatus.solvedNaviIndex + 1, 1), Math.Max(GetFilteredStarTotalCount(filter), 0)),
        };
        return $"{Words.Number(Math.Min(place, total))} / {Words.Number(total)}";
    }

    public int GetFilteredStarTotalCount(int filterStarCount)
    {
        // A filled solved list takes precedence over the model's counts, so the total matches the
        // list that solvedNaviIndex runs through.
        if (TsumegoGameStatus.solvedProblemIdStars is { Count: > 0 } solved)
            return solved.Count;
        return filterStarCount is >= 0 and <= TsumegoGameStatus.MaxStars ? viewModel.CountOf(filterStarCount) : 0;
    }
}
