using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>
/// The player sets the first five moves of an early-stage game. Each stone is saved as a move at once, so that a game
/// continued later goes on with the opening.
/// </summary>
public sealed class StatePreStone : FreePlayState
{
    private const int OpeningStones = 5;

    private bool IsComplete => turnSeq == OpeningStones;

    private IEnumerable<Stone> Opening => Manager.StoneList.Skip(startRecordIndex + 1);

    /// <summary>Makes the five stones the game's first moves, and begins play.</summary>
    public void OkConfirm()
    {
        foreach (Stone stone in Opening)
            Board.RemoveNum(stone);
        Manager.Game.InOpening = false;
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
        // In a continued game the moves so far are the stones already chosen.
        BeginAtLastStone(placed: Manager.Game.RecordList.Count);
        foreach (var (number, stone) in Opening.Index())
            Board.drawFakePlayNumTextOnStone(stone, number + 1);
        Board.ActiveLastStoneDisplay(false);
        base.OnEnable();
        Manager.ShowAlert(Words.Of("select_first5"), onClosed: AskToStartIfComplete);
    }

    protected override void OnUpdate()
    {
        if (IsComplete || PlaceClickedStone() is not { } stone)
            return;

        // The stones that were stepped back have just been replaced by this one.
        Manager.Game.RecordList.RemoveAll(record => record.seq >= stone.record.seq);
        Manager.AddSaveRecord(stone.record, stone.deadStoneList);
        Manager.SaveGame();
        AskToStartIfComplete();
    }

    private void AskToStartIfComplete()
    {
        if (IsComplete)
            Manager.AskBelowBoard(Words.Of("game_start"), OkConfirm);
    }
}
