/*
 * Handles the engine's reply during its turn. An error packet only leads to an offer to ask again,
 * and the state stays as it is. With any other packet OnRecv lets TryPlay place the first of the
 * moves, passes for the engine if that fails, then changes to the player's turn and turns the time
 * check on.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Game.States;

/// <summary>Waits for the engine's move and plays it.</summary>
public sealed class StateEnemyTurn : TurnState
{
    protected override STONE myStone => Manager.PlayerStone.Opposite();

    public override bool OnRecv(KatagoPacket packet)
    {
        if (packet.error is not null)
        {
            Manager.OfferToAskAgain(packet, KATAGO_CMD.normal);
            return true;
        }

        // A move that the rules refuse, such as a suicide, counts as a pass.
        bool played = packet.moveInfos is [{ } best, ..] && TryPlay(best, packet.rootInfo.winrate);
        if (!played)
            Manager.PassEnginesTurn();
        ChangeState(GameManager.STATE_PLAYER_TURN);
        Manager.RunPlayerGameTimeCheck(enable: true, checkCountDown: true);
        if (!played)
            Manager.ShowAlert(Words.Of("katago_pass"));
        return true;
    }

    protected override void ChangeUI(bool incoming)
    {
        if (incoming)
            ShowTurn(GameActions.None, "enemy_turn_text");
    }

    protected override void OnUpdate() => Blink();

    private bool TryPlay(MoveInfo best, double blackWinRate)
    {
        // The rate passed in counts as Black's. It is turned to the player's side and made a
        // percentage, so 0.3 becomes 70 for a player with White.
        double winRate = Manager.PlayerStone == STONE.black ? blackWinRate : 1 - blackWinRate;
        if (!Manager.Game.TryConvertKatagoPoint(best.move, out int x, out int y)
            || !Manager.PlayMove(myStone, x, y, (float)(winRate * 100), lastRecord: null))
        {
            return false;
        }

        MyDebug.Log($"[recved from katago] move:{best.move} -> baduk_index x:{x}, y:{y}"
            + $", scoreLead:{best.scoreLead}, winRate:{best.winrate}");
        return true;
    }
}
