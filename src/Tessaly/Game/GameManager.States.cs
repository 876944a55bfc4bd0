/*
 * Gives the game's states their names, makes them part of the manager and passes button presses on
 * to the current one. A press goes through Listening, so it is dropped while a payment is pending
 * or when no game state is current. For a detour, EnterSubState stacks the current state's name
 * before changing, and ReturnToPushedState pops that name and changes back.
 */
using Tessaly.Game.States;
using Tessaly.Net;

namespace Tessaly.Game;

// The states, the stack of those to return to, and the buttons that go straight to the current one.
public sealed partial class GameManager
{
    /// <summary>
    /// The names follow the class names through nameof, so renaming a state class changes its
    /// string too.
    /// </summary>
    public const string STATE_PLAYER_TURN = nameof(StatePlayerTurn);
    public const string STATE_ENEMY_TURN = nameof(StateEnemyTurn);
    public const string STATE_IN_QUERY_NEXT = nameof(StateInQueryNext);
    public const string STATE_IN_MID_COUNTING = nameof(StateInMidCounting);
    public const string STATE_IN_END_COUNTING = nameof(StateInEndCounting);
    public const string STATE_FAKE_PLAY = nameof(StateFakePlay);
    public const string STATE_GAME_REVIEW = nameof(StateGameReview);
    public const string STATE_EXIT_GAME = nameof(StateExitGame);
    public const string STATE_PLAYER_TIME_OVER = nameof(StatePlayerTimeOver);
    public const string STATE_IN_SHOW_COUNTING = nameof(StateInShowCounting);
    public const string STATE_PRE_STONE = nameof(StatePreStone);
    public const string STATE_VARIATION = nameof(StateVariation);

    private const int FastSteps = 5;

    /// <summary>
    /// Holds names, last in first out, so nested detours unwind one at a time.
    /// </summary>
    private readonly Stack<string> stateStack = new();

    private IGameState? Current => currentState as IGameState;

    /// <summary>The state that takes presses. There is none during a payment, so what is paid for stays possible.</summary>
    private IGameState? Listening => IsPaymentPending ? null : Current;

    /// <summary>
    /// Needs a current state, since the ! checks nothing at run time.
    /// </summary>
    public void PushCurrentState() => stateStack.Push(CurrentStateName!);

    public string? PeekState() => stateStack.TryPeek(out string? name) ? name : null;

    public string? PopState()
    {
        // On an empty stack this sets name to null instead of throwing, and callers get that null.
        stateStack.TryPop(out string? name);
        MyDebug.Log("PopState: " + name);
        return name;
    }

    /// <summary>Changes to a state that comes back to the current one with <see cref="ReturnToPushedState"/>.</summary>
    public void EnterSubState(string name)
    {
        // Pushed before the change, or the name stacked would be the new state's.
        PushCurrentState();
        ChangeState(name);
    }

    public void ReturnToPushedState()
    {
        // With nothing stacked, the current state stays.
        if (PopState() is { } name)
            ChangeState(name);
    }

    public void OnClickDropStoneButton() => Listening?.OnEventDropStone();

    public void OnClickGameQuitButton() => Listening?.GameQuit();

    public void OnClickFakePlayButton() => Listening?.FakePlay();

    public void OnClickPlayNaivPrevButton() => Listening?.PlayNaviPrev(1);

    public void OnClickPlayNaivFastPrevButton() => Listening?.PlayNaviPrev(FastSteps);

    public void OnClickPlayNaivNextButton() => Listening?.PlayNaviNext(1);

    public void OnClickPlayNaivFastNextButton() => Listening?.PlayNaviNext(FastSteps);

    public void OnClickEndCountingButton() => Listening?.EndCounting();

    /// <summary>
    /// The cast gives null in any state but the review, so the press does nothing there.
    /// </summary>
    public void OnClickPlayAutoNextButton() => (Listening as StateGameReview)?.PlayNaviAutoNext();

    /// <summary>
    /// Does not go through Listening, so it also works during a payment.
    /// </summary>
    public void OnClickDisconnectButton() => ConnManager.Instance.Disconnect();

    private void AddStates() => this.Holding(
        new StatePlayerTurn(),
        new StateEnemyTurn(),
        new StateInQueryNext(),
        new StateInMidCounting(),
        new StateInEndCounting(),
        new StateFakePlay(),
        new StateGameReview(),
        new StateExitGame(),
        new StatePlayerTimeOver(),
        new StateInShowCounting(),
        new StatePreStone(),
        new StateVariation());
}
