/*
 * Turns pointer input into the player's move and starts the other actions open during the turn.
 * OnUpdate records the point in the shadow indexes, either for a preview stone or, with touch
 * dropping on, for an immediate drop. OnEventDropStone plays that point and then begins the
 * engine's turn, unless the game has come to its early end and the final count is announced
 * instead.
 */
using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Screens;
using Tessaly.Net;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>The player places a stone, or starts one of the game's actions.</summary>
public sealed class StatePlayerTurn : TurnState
{
    /// <summary>How far beyond the screen's edge a stone slides when it is taken back.</summary>
    private const float OffScreen = 200;

    private readonly HandleMouse handleMouse = new();
    /// <summary>
    /// The point that the next drop will use, shared by the preview, the touch input and
    /// OnEventDropStone; -1 until the pointer has first been on the board.
    /// </summary>
    private int shadow_x_idx = -1;
    private int shadow_y_idx = -1;

    protected override STONE myStone => Manager.PlayerStone;

    public override bool OnEventDropStone()
    {
        // Without touch dropping a stone may only go where a preview is showing. Touch dropping
        // shows no preview, as OnUpdate sets the point just before the call.
        if (!SaveData.TouchDropEnable && !Board.isActiveShadowStone())
            return false;
        if (!ConnManager.Instance.hasLogon())
        {
            Manager.ShowAlert(Words.Of("not_connected"));
            return true;
        }

        Manager.ClearCandidates();
        Record? lastRecord = Manager.GetLastStone()?.record;
        if (!Manager.PlayMove(myStone, shadow_x_idx, shadow_y_idx, Manager.getLastWinRate(), lastRecord))
        {
            MyDebug.Log("process fail");
            return true;
        }

        Board.ActiveShadowStone(false);
        if (!CheckEndEarlyGame())
            Manager.BeginEnemyTurn();
        return true;
    }

    public override STONE CanQueryNextPos() => Manager.GetNextStone();

    public override bool QueryNextPos()
    {
        Manager.StartQuery(Manager.GetNextStone(), GameManager.LAST_STONE);
        return true;
    }

    /// <summary>
    /// The engine's move and the player's make two records. After an engine's pass only the
    /// player's own is there to take back, so one is enough.
    /// </summary>
    public override bool CanMoveBack() =>
        Manager.GetNextStone() == myStone && Manager.Game.RecordList.Count >= (Manager.Game.PassFollows ? 1 : 2);

    /// <summary>Takes back the engine's last move, or its pass, and the player's move before it.</summary>
    public override bool MoveBack()
    {
        if (!CanMoveBack())
            return false;

        Manager.ClearHints();
        // Each call of prev moves the index back through the ref. With 10 stones it goes from 9 to
        // 7, and the cut below removes stones 8 and 9; after a pass it stops at 8 and only stone 9
        // goes.
        int index = Manager.StoneList.Count - 1;
        if (!Manager.Game.PassFollows)
            Manager.prev(ref index, new Vector2(0, InitManager.POS_TOP_Y + OffScreen));
        Manager.prev(ref index, new Vector2(0, InitManager.POS_BOTTOM_Y - OffScreen));
        foreach (Stone takenBack in Manager.CutStonesAfter(index))
            Manager.Game.RecordList.Remove(takenBack.record);

        Manager.ShowAsLastMove(Manager.GetLastStone());
        // Stored at once, so that the saved game does not keep the moves taken back.
        Manager.SaveGame();
        return true;
    }

    public override bool MidCounting()
    {
        Manager.StartCounting(GameManager.STATE_IN_MID_COUNTING, GameManager.LAST_STONE);
        return true;
    }

    public override bool EndCounting()
    {
        Manager.AskBelowBoard(Words.Of("want_counting"), EndCountingConfirm);
        return true;
    }

    /// <summary>
    /// Needs no backup here, because StateFakePlay makes its own when it begins.
    /// </summary>
    public override bool FakePlay() => Open(GameManager.STATE_FAKE_PLAY);

    public override bool DrawVariation() => Open(GameManager.STATE_VARIATION);

    public override bool GameQuit() => LeaveGame();

    protected override void ChangeUI(bool incoming)
    {
        if (incoming)
            ShowTurn(GameActions.All, "player_turn_text");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Catches an early end brought about by the engine's stone, and tells the player again
        // whenever this turn is resumed with the game still in that position.
        CheckEndEarlyGame();
        SaveData.LoadOption();
        Controls.EnableDropStoneWithTouch(SaveData.TouchDropEnable);
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed)
        {
            Manager.OnClickGameQuitButton();
        }
        else if (!SaveData.TouchDropEnable)
        {
            MovePreview();
            Blink();
        }
        else if (handleMouse.CanDropStone() && PointUnderPointer() is { } point)
        {
            (shadow_x_idx, shadow_y_idx) = point;
            OnEventDropStone();
        }
    }

    private void MovePreview()
    {
        handleMouse.processInput();
        // The preview stays where it was while the player is not logged on or a payment is
        // pending.
        bool follows = handleMouse.allowMouseInput && ConnManager.Instance.hasLogon() && !Manager.IsPaymentPending;
        if (follows && PointUnderPointer() is { } point)
        {
            (shadow_x_idx, shadow_y_idx) = point;
            Board.drawShadowStoneOnBadukIndex(myStone, validPosition: true, shadow_x_idx, shadow_y_idx);
        }
    }

    /// <summary>
    /// Answers true when the early end was announced, which tells OnEventDropStone not to begin the
    /// engine's turn.
    /// </summary>
    private bool CheckEndEarlyGame()
    {
        if (!Manager.IsEarlyGameOver)
            return false;
        Manager.TellBelowBoard(Words.Of("end_early_game"), EndCountingConfirm);
        return true;
    }

    private void EndCountingConfirm() => Manager.StartCounting(GameManager.STATE_IN_END_COUNTING, GameManager.LAST_STONE);
}
