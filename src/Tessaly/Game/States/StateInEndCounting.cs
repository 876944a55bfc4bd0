using Tessaly.Foundation.Localization;
using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Game.States;

/// <summary>The final count, which ends the game and stores it.</summary>
public sealed class StateInEndCounting : WaitingState
{
    protected override bool CanUse(KatagoPacket packet) => Manager.CanCount(packet);

    protected override void Use(KatagoPacket packet)
    {
        Manager.RunPlayerGameTimeCheck(enable: false, checkCountDown: false);
        var result = Manager.DoCounting(packet.ownership);
        (Manager.Game.Ownership, Manager.Game.CountingResult) = (packet.ownership, result);

        bool stored = Manager.SaveGameRecord(USER.katago, timerOver: false);
        string message = stored ? Manager.GetEndCountingResultString(result) : Words.Of("save_record_fail");
        Manager.TellBelowBoard(message, () => LeaveGame());
    }

    protected override void OnFailure(KatagoPacket packet)
    {
        // Back in the player's turn a finished opening would only be counted again, with no way of leaving.
        if (Manager.IsEarlyGameOver)
            Manager.OfferToAskAgain(packet, KATAGO_CMD.counting);
        else
            base.OnFailure(packet);
    }

    protected override void OnDisable() => Board.removeCalculate();
}
