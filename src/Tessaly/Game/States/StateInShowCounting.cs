/*
 * Shows the count again from the stored ownership or, where there is none, reports a loss on time.
 * Either message gets the return to the pushed state as its follow-up.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>Shows how a reviewed game ended.</summary>
public sealed class StateInShowCounting : GameState
{
    protected override void OnEnable()
    {
        base.OnEnable();
        if (Manager.Game.Ownership is not { } ownership)
        {
            ShowTimeOverResult(Manager.Game);
            return;
        }

        var result = Manager.DoCounting(ownership);
        Manager.TellBelowBoard(Manager.GetEndCountingResultString(result), Manager.ReturnToPushedState);
    }

    protected override void OnDisable() => Board.removeCalculate();

    private void ShowTimeOverResult(GameInfo game)
    {
        // Scores of 0 and -1 make White the loser; without a result or a -1 the message names
        // nobody.
        STONE? loser =
            game.CountingResult is { } count ? ResultWording.TimeLoser(count.blackScore, count.whiteScore) : null;
        string message = loser is null
            ? Words.Of("timeover_unnamed")
            : ResultWording.LossOnTime(loser.Value, Manager.PlayerStone);
        Manager.ShowAlert(message, Manager.ReturnToPushedState);
    }
}
