using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>The player sets the first five moves of an early-stage game.</summary>
public sealed class StatePreStone : FreePlayState
{
    private const int OpeningStones = 5;

    private bool IsComplete => turnSeq == OpeningStones;

    /// <summary>Makes the five stones the game's first moves, and begins play.</summary>
    public void OkConfirm()
    {
        foreach (Stone stone in Manager.StoneList.Skip(startRecordIndex + 1))
        {
            Manager.AddSaveRecord(stone.record, stone.deadStoneList);
            Board.RemoveNum(stone);
        }
        Manager.SaveGame();
        Manager.DrawLastStone(Manager.GetLastStone());
        Manager.DetermineFirstTurn();
    }

    protected override void ChangeUI(bool incoming)
    {
        if (incoming)
            Controls.LockActions();
    }

    protected override void ShowPosition()
    {
        base.ShowPosition();
        Manager.displayTurnSeqText(ShownStone);
        Manager.ChangeDropButton(turnStone, Words.Of("player_turn_text"));
    }

    protected override void OnEnable()
    {
        BeginAtLastStone();
        base.OnEnable();
        Manager.ShowAlert(Words.Of("select_first5"));
    }

    protected override void OnUpdate()
    {
        if (!IsComplete && PlaceClickedStone() is not null && IsComplete)
            Manager.AskBelowBoard(Words.Of("game_start"), OkConfirm);
    }
}
