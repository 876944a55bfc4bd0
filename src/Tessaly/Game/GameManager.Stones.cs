using Tessaly.Foundation.Sound;
using Tessaly.Rules;

namespace Tessaly.Game;

// The stones of the game: whose turn it is, and playing a move.
public sealed partial class GameManager
{
    public STONE PlayerStone => Game.Rule.playerStone == STONE.black ? STONE.black : STONE.white;

    public SoundClip countDownSound { get; } = Sounds.Countdown;

    public static STONE GetOppositeStone(STONE stone) => stone.Opposite();

    public static void SwitchTurn(ref STONE stone) => stone = stone.Opposite();

    public static Color GetOppositeColor(STONE stone) => stone == STONE.black ? Color.White : Color.Black;

    public static Image CloneViewObject(Image view) =>
        new Image(view.Sprite) { Name = view.Name + "(Clone)", Color = view.Color }.Sized(view.Width, view.Height);

    /// <summary>The colour to move in the game.</summary>
    public STONE GetNextStone() => GetNextStone(StoneList.Count - 1);

    /// <summary>
    /// The colour to move after the stone at an index: the other colour, unless the engine passed there. Before any
    /// stone, the first mover's.
    /// </summary>
    public STONE GetNextStone(int naviIndex)
    {
        STONE next = GetStone(naviIndex)?.record.stone.Opposite() ?? Game.Rule.FirstToMove;
        bool passed = Game.PassFollows && naviIndex == Game.Rule.handicap + Game.RecordList.Count - 1;
        return passed ? next.Opposite() : next;
    }

    /// <summary>The engine passes: no move is recorded, and the turn is the player's, also in a continued game.</summary>
    public void PassEnginesTurn()
    {
        Game.AddPass();
        SaveGame();
    }

    public Stone? GetStone(int index) => StoneList.ElementAtOrDefault(index);

    public float getLastWinRate() => GetLastStone()?.record.winRate ?? 0;

    /// <summary>Plays the game's next move, and records and saves it.</summary>
    public bool PlayMove(STONE color, int x, int y, float winRate, Record? lastRecord)
    {
        var stone = new Stone(new Record(color, getLastSeq() + 1, x, y) { winRate = winRate });
        if (!processDoStone(stone, lastRecord))
            return false;

        ShowAsLastMove(stone);
        AddSaveRecord(stone.record, stone.deadStoneList);
        SaveGame();
        return true;
    }

    public void AddDeadRecordOnly(Record record, List<Stone> deadList) => record.AddCaptures(deadList);

    public void PlayCountDownSound() => AudioManager.Instance.PlaySfx(countDownSound);

    protected override void ShowCaptures(Stone captor)
    {
        base.ShowCaptures(captor);
        MyDebug.Log("Acquired stones count: " + Game.getAcquireStoneCnt(captor.record.stone));
        displayDeadStoneCountText();
    }
}
