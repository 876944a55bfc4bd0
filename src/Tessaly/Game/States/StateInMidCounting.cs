/*
 * Scores the ownership in a packet that CanCount accepts and shows the result below the board,
 * handing over the return to the pushed state as the message's follow-up.
 */
using Tessaly.Wire;

namespace Tessaly.Game.States;

/// <summary>Shows an estimate of the score, which changes nothing.</summary>
public sealed class StateInMidCounting : WaitingState
{
    protected override bool CanUse(KatagoPacket packet) => Manager.CanCount(packet);

    protected override void Use(KatagoPacket packet)
    {
        var result = Manager.DoCounting(packet.ownership);
        Manager.TellBelowBoard(Manager.GetMidCountingResultString(result), Manager.ReturnToPushedState);
    }

    protected override void OnDisable() => Board.removeCalculate();
}
