using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>The player's clock has run out: the game is lost and stored.</summary>
public sealed class StatePlayerTimeOver : GameState
{
    protected override void OnEnable() => LostGame();

    private void LostGame()
    {
        MyDebug.Log("Lost Game in");

        // Trial play may be waiting for a query or a count, with its stones still on the board.
        Manager.Find<StateFakePlay>()!.EndTrial();
        Manager.ClearHints();

        // Stored before the player is told, or quitting at the message would leave the game to be continued.
        bool stored = Store();
        string result = ResultWording.LossOnTime(Manager.PlayerStone, Manager.PlayerStone);
        Manager.ShowAlert(result, onClosed: () =>
        {
            if (stored || Store())
                LeaveGame();
            else
                Manager.TellBelowBoard($"{result}\n{Words.Of("save_record_fail")}", () => LeaveGame());
        });
    }

    private bool Store() => Manager.SaveGameRecord(USER.player, timerOver: true);
}
