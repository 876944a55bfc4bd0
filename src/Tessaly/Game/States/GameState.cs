using Tessaly.Boards;
using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Game.States;

/// <summary>A state of the game scene that offers nothing. Each state overrides what it does offer.</summary>
public abstract class GameState : State, IGameState
{
    protected GameManager Manager => (GameManager)Parent!;

    protected Board Board => Manager.board;

    protected UIControl Controls => Manager.controls;

    public virtual bool OnEventDropStone() => false;

    public virtual bool OnRecv(KatagoPacket packet) => false;

    public virtual STONE CanQueryNextPos() => STONE.space;

    public virtual bool QueryNextPos() => false;

    public virtual bool CanMoveBack() => false;

    public virtual bool MoveBack() => false;

    public virtual bool MidCounting() => false;

    public virtual bool EndCounting() => false;

    public virtual bool PlayNaviPrev(int count) => false;

    public virtual bool PlayNaviNext(int count) => false;

    public virtual bool GameQuit() => false;

    public virtual bool FakePlay() => false;

    public virtual bool ShowCounting() => false;

    public virtual bool DrawVariation() => false;

    /// <summary>Sets the screen as the state begins or ends. By default every button rests while it lasts.</summary>
    protected virtual void ChangeUI(bool incoming)
    {
        if (!incoming)
            return;
        Controls.Offer(GameActions.None);
        Controls.DisableNavigation();
    }

    protected override void OnEnable() => ChangeUI(true);

    protected override void OnDisable() => ChangeUI(false);

    /// <summary>The point of the board under the pointer, if any.</summary>
    protected Point? PointUnderPointer() =>
        Board.ConvertScreenPointToBadukIndex(Input.PointerPosition, out int x, out int y) ? new Point(x, y) : null;

    /// <summary>Changes to a state that comes back to this one.</summary>
    protected bool Open(string subStateName)
    {
        Manager.EnterSubState(subStateName);
        return true;
    }

    protected bool LeaveGame()
    {
        ChangeState(GameManager.STATE_EXIT_GAME);
        return true;
    }
}
