using Tessaly.Foundation.Localization;
using Tessaly.Tsumego.Windows;

namespace Tessaly.Tsumego;

// The row of buttons along the bottom.
public sealed partial class TsumegoGameManager
{
    /// <summary>Counted as misses, and enough of them to leave one star.</summary>
    private const int HintCost = 5;

    public bool IsPlayerTurn => CurrentStateName == STATE_TSUMEGO_PLAYER_TURN;

    public static void OnClickTsumegoConfigButton()
    {
        var window = TsumegoUIControl.CreateTsumegoConfigPopupWindow();
        window.SetTitle(Words.Of("configuration"));

        // The sound has a switch in both places, and another attempt may have begun behind the window.
        window.SetExitCallback(() => Instance?.uiControl.RefreshToggles());
        window.ShowWindow();
    }

    /// <summary>Shows the moves that the answer tree holds, or hides them again. Only showing them costs.</summary>
    public void OnClickHintButton()
    {
        if (!IsPlayerTurn || SgfProblemSession is null)
            return;
        if (board.HintStoneList.Count > 0)
        {
            HideHints();
            return;
        }

        TsumegoGameStatus.answerAttemptCount += HintCost;
        TsumegoGameStatus.star3ComboCount = 0;
        board.SetHintButtonText(Words.Of("erase"));
        foreach (var hint in SgfProblemSession.GetHintMoves(seq: -1).OrderBy(hint => hint.Type))
            board.DrawHintStone(new HintStone(hint.Record), hint.Type);
    }

    public void HideHints()
    {
        board.RemoveAllHintStones();
        board.SetHintButtonText(Words.Of("hint"));
    }

    public void OnClickSkipButton()
    {
        if (IsPlayerTurn)
            ChangeState(STATE_TSUMEGO_SKIP);
    }

    public void OnClickFakePlayButton()
    {
        if (IsPlayerTurn)
            ChangeState(STATE_TSUMEGO_FAKE_PLAY);
    }

    /// <summary>Leaves, unless the scene is about to move on by itself.</summary>
    public void OnClickGameQuitButton()
    {
        bool solved = CurrentStateName == STATE_TSUMEGO_CORRECT_ANSWER;
        if (IsPlayerTurn || waitsForPlayer || (solved && !LoadsNextProblemByItself()))
            ChangeState(STATE_TSUMEGO_EXIT_GAME);
    }

    public void OnClickReportProblemButton()
    {
        var question = TsumegoUIControl.CreateConfirmPopupWindow(
            Words.Of("you_want_report_this_problem_description"), Words.Of("you_want_report_this_problem"));
        question.SetAction1Callback(Words.Of("report_this_problem"), ReportProblem);
        question.ShowWindow();
    }

    /// <summary>Asks what is wrong with this scene's problem, also when the next one has come up meanwhile.</summary>
    public void ReportProblem()
    {
        var window = TsumegoUIControl.CreateReportProblemPopupWindow();
        window.Find<TsumegoReportProblem>()!.Problem = problemInPlay;
        window.SetTitle(Words.Of("report_problem"));
        window.SetMsg(Words.Of("choose_reason_to_report"));
        window.SetAction1Callback(Words.Of("report_this_problem"), null);
        window.SetAction2Callback(Words.Of("cancel"), null);
        window.ShowWindow();
    }
}
