using Tessaly.Foundation;
using Tessaly.Foundation.Popups;
using Tessaly.Tsumego.Ranks;

namespace Tessaly.Tsumego;

// The row above the board, which shows the rank and opens its star filter.
public sealed partial class TsumegoBoard
{
    private PopupWindow? rankStarSelectionPopupWindow;

    /// <summary>The scene places it.</summary>
    public TsumegoRankRowView rankRowView { get; } = new();

    /// <summary>Starts over with another filter, unless that has no problems.</summary>
    public static void LoadTsumegoGame(TsumegoRankRowViewModel vm, int filterStarCount)
    {
        if (!TsumegoUIControl.CheckHasProblems(vm, filterStarCount))
            return;
        TsumegoGameStatus.Choose(vm, filterStarCount);
        Scenes.Load(InitManager.TSUMEGO_GAME_SCENE);
    }

    public void RefreshRankHeaderUI()
    {
        if (TsumegoCurrentRank.ViewModel is { } rank)
        {
            rankRowView.Bind(
                TsumegoRankRowView.ProblemCountDisplayMode.CurrentProblem, rank, null, OnRankStarSelectionClicked);
        }
    }

    public void OnRankStarSelectionClicked(TsumegoRankRowViewModel vm) =>
        rankStarSelectionPopupWindow = TsumegoUIControl.ShowStarSelection(vm, OnStarSelectionClicked);

    public void OnStarSelectionClicked(TsumegoRankRowViewModel vm, int starCount)
    {
        MyDebug.Log($"OnStarSelectionClicked: {vm.displayName}, {starCount}");
        GameInputGuard.BlockOneFrame();
        rankStarSelectionPopupWindow?.DestroyWindow();
        LoadTsumegoGame(vm, starCount);
    }
}
