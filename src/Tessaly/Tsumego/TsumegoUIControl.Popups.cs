using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Tsumego.Ranks;
using Tessaly.Tsumego.Windows;

namespace Tessaly.Tsumego;

// The windows that only the problem scene and the rank menu have.
public sealed partial class TsumegoUIControl
{
    public const string NothingToSolveKey = "tsumego_nothing_to_solve_problem_for_current_star_count";

    public static void AddTemplates()
    {
        Resources.AddTemplate("Templates/TsumegoRankPack", () => new TsumegoRankRowView());
        Resources.AddTemplate("Templates/RankStarSelectionWindow", () => new PopupWindow(new TsumegoRankStarSelection()));
        Resources.AddTemplate("Templates/TsumegoConfigWindow", () => new PopupWindow(new TsumegoConfigManager()));
        Resources.AddTemplate("Templates/TsumegoReportProblemWindow", () => new PopupWindow(new TsumegoReportProblem()));
    }

    /// <summary>A message that the player cannot close.</summary>
    public static PopupWindow CreateAlertPopupWindowWithoutButton(string? msg, string? title = null) =>
        CreatePopupWindow(PopupBase.Type.alert, title, msg).With(window => window.DisableExitButton());

    public static PopupWindow CreateTsumegoConfigPopupWindow() =>
        Create<PopupWindow>(MyResource.tsumegoConfigWindowTemplate);

    public static PopupWindow CreateReportProblemPopupWindow() =>
        Create<PopupWindow>(MyResource.reportProblemWindowTemplate);

    public static (PopupWindow Window, TsumegoRankStarSelection Selection) CreateTsumegoRankStarSelectionWindow()
    {
        var window = Create<PopupWindow>(MyResource.tsumegoRankStarSelectionTemplate);
        return (window, window.Find<TsumegoRankStarSelection>()!);
    }

    /// <summary>Asks which of a rank's problems to play. The listener closes the window.</summary>
    public static PopupWindow ShowStarSelection(TsumegoRankRowViewModel rank, Action<TsumegoRankRowViewModel, int> onChosen)
    {
        var (window, selection) = CreateTsumegoRankStarSelectionWindow();
        window.SetTitle(Words.Of("select_problems_to_solve"));
        window.SetMsg(Words.Of("select_problems_to_solve_description"));
        selection.Bind(rank, filter =>
        {
            // The window still takes clicks while it fades out.
            if (!window.IsAnswered)
                onChosen(rank, filter);
        });
        return window.ShowWindow();
    }

    /// <summary>Whether a star filter leaves anything to play. If not, the player is told.</summary>
    public static bool CheckHasProblems(TsumegoRankRowViewModel rank, int filterStarCount)
    {
        if (rank.CountOf(filterStarCount) != 0)
            return true;
        CreateInfoPopupWindow(Words.Of(NothingToSolveKey)).ShowWindow();
        return false;
    }
}
