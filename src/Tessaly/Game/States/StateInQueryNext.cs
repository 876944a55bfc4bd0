/*
 * Turns the engine's candidates into marks on the board, keeps their lines in the shared
 * queryVariation for some callers, and returns to the pushed state at once.
 */
using Tessaly.Boards;
using Tessaly.Wire;

namespace Tessaly.Game.States;

/// <summary>Waits for the engine's best moves, marks them and keeps their variations.</summary>
public sealed class StateInQueryNext : WaitingState
{
    protected override void Use(KatagoPacket packet)
    {
        Manager.queryVariation.InitPvArray();
        MyDebug.Log("onrecv packet:" + WireJson.Write(packet));

        // For trial play the array stays cleared, so the variation button is not brought up.
        bool keepsVariations = Manager.PeekState() is GameManager.STATE_PLAYER_TURN or GameManager.STATE_GAME_REVIEW;
        foreach (var (order, candidate) in packet.moveInfos.OfType<MoveInfo>().Take(Board.QUERY_STONE_CNT).Index())
        {
            // A skipped candidate still uses up its order: without number 1, slot 1 stays null and
            // the next keeps 2.
            if (!Manager.Game.TryConvertKatagoPoint(candidate.move, out int x, out int y) || !Manager.Game.IsOnBoard(x, y))
                continue;
            Board.drawQueryStoneOnBadukIndex(order, candidate.prior, x, y);
            if (keepsVariations)
                Manager.queryVariation.pvArray[order] = candidate.pv;
        }

        if (Manager.queryVariation.HasPvArray())
            Controls.ChangeToVariationButton();
        Manager.ReturnToPushedState();
    }
}
