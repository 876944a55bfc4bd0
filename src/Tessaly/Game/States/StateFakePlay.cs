using Tessaly.Foundation.Screens;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>Trial play: stones of both colours on top of the shown position, all of which go when it ends.</summary>
public sealed class StateFakePlay : FreePlayState
{
    /// <summary>The position to go back to. It is kept while a query or a count interrupts the trial.</summary>
    private GameStatus? gameStatus;

    public override STONE CanQueryNextPos() => turnStone;

    public override bool QueryNextPos() => QueryShownPosition();

    public override bool MidCounting() => CountShownPosition();

    /// <summary>Leaves trial play.</summary>
    public override bool FakePlay()
    {
        Manager.ReturnToPushedState();
        return true;
    }

    public override bool GameQuit() => LeaveGame();

    /// <summary>Puts the game back as it was, if a trial is under way.</summary>
    public void EndTrial()
    {
        if (gameStatus is null)
            return;
        Manager.ClearHints();
        Manager.RollBackTo(gameStatus);
        gameStatus = null;
        ChangeUI(false);
    }

    protected override void ChangeUI(bool incoming)
    {
        bool trying = gameStatus is not null;
        Controls.ShowTrialPlay(trying);
        Controls.SuspendWinRate(trying);
        if (incoming)
            Controls.Offer(GameActions.Study);
    }

    protected override void OnEnable()
    {
        if (gameStatus is null)
        {
            gameStatus = Manager.MakeBackup();
            Manager.ClearHints();
            Board.ActiveLastStoneDisplay(false);
            BeginAtLastStone();
        }
        base.OnEnable();
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed)
            Manager.OnClickFakePlayButton();
        else if (PlaceClickedStone() is { } stone)
            Manager.AddDeadRecordOnly(stone.record, stone.deadStoneList);
    }

    protected override void OnDisable()
    {
        MyDebug.Log("next state " + Manager.PeekState());
        base.OnDisable();
        if (Manager.PeekState() != GameManager.STATE_FAKE_PLAY)
            EndTrial();
    }
}
