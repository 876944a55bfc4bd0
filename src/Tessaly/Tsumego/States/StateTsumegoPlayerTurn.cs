/*
 * Turns pointer input into a stone on the board. On each update the back key comes first;
 * otherwise a release plays at once, or, with touchDropEnable off, the pointer moves a preview
 * stone that a call to OnEventDropStone then plays. Both ways share the last chosen point, kept in
 * the shadow indexes.
 */
using Tessaly.Boards;
using Tessaly.Foundation.Screens;
using Tessaly.Net;
using Tessaly.Rules;

namespace Tessaly.Tsumego.States;

/// <summary>Waits for the player's stone.</summary>
public sealed class StateTsumegoPlayerTurn : TsumegoState
{
    private readonly HandleMouse handleMouse = new();
    private int shadow_x_idx = -1;
    private int shadow_y_idx = -1;
    private STONE myStone;
    private readonly TurnBlink blink = new();

    /// <summary>A release on the board plays at once. Switched off, the pointer only moves a preview.</summary>
    public bool touchDropEnable { get; set; } = true;

    private TsumegoBoard Board => Controller.board;

    /// <summary>Tries the chosen point. False when no point has been chosen.</summary>
    public bool OnEventDropStone()
    {
        // Only the preview mode needs this check, because OnUpdate has just chosen a point when it
        // calls here in the other mode.
        if (!touchDropEnable && !Board.IsActiveShadowStone())
            return false;

        var stone = new Stone(new Record(myStone, Controller.getLastSeq() + 1, shadow_x_idx, shadow_y_idx));
        // The board must accept the stone before OnPlayerMove hears of it. A refused stone leaves
        // the turn and the hints as they are, yet the method still returns true, since a point was
        // chosen.
        if (Controller.processDoStone(stone, Controller.GetLastStone()?.record))
        {
            Controller.OnPlayerMove(stone);
            Controller.HideHints();
        }
        return true;
    }

    protected override void Enter() => myStone = TsumegoGameManager.PlayerStone;

    protected override void OnUpdate()
    {
        if (BackKey.Pressed)
            ChangeState(TsumegoGameManager.STATE_TSUMEGO_EXIT_GAME);
        else if (!touchDropEnable)
            Preview();
        else if (handleMouse.CanDropStone() && ChoosePointUnderPointer())
            OnEventDropStone();
    }

    private bool ChoosePointUnderPointer()
    {
        bool validPosition = Board.ConvertScreenPointToBadukIndex(
            Input.PointerPosition, out int baduk_x_idx, out int baduk_y_idx);
        // Off the board the previous point is kept.
        if (validPosition)
            (shadow_x_idx, shadow_y_idx) = (baduk_x_idx, baduk_y_idx);
        return validPosition;
    }

    private void Preview()
    {
        handleMouse.processInput();
        if (handleMouse.allowMouseInput && ConnManager.Instance.hasLogon() && ChoosePointUnderPointer())
            Board.DrawShadowStoneOnBadukIndex(myStone, true, shadow_x_idx, shadow_y_idx);
        blink.Advance(this, Board.turnImg);
    }
}
