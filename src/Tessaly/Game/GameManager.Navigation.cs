using Tessaly.Rules;

namespace Tessaly.Game;

// Stepping through the stones, and leaving the game's position for a while. An index is that of the last stone shown.
public sealed partial class GameManager
{
    /// <summary>Takes one stone back, unless that would go below <paramref name="startRecordIndex"/>.</summary>
    public bool PlayNaviPrev(int startRecordIndex, ref int naviRecordIndex)
    {
        if (naviRecordIndex <= startRecordIndex)
            return false;
        prev(ref naviRecordIndex, Vector2.Zero);
        return true;
    }

    /// <returns>The stone that was put back; none at the end of the list.</returns>
    public Stone? PlayNaviNext(ref int naviRecordIndex) =>
        naviRecordIndex < StoneList.Count - 1 ? next(ref naviRecordIndex) : null;

    /// <param name="outPos">Where the stone slides to; with zero it is only hidden, and can be put back.</param>
    public void prev(ref int index, Vector2 outPos)
    {
        Stone stone = StoneList[index--];
        Game.setStoneSpace(stone);
        if (outPos == Vector2.Zero)
            board.removeStone(stone);
        else
            board.moveStoneWithAnimation(stone, outPos);

        foreach (Stone captured in stone.deadStoneList)
        {
            Game.setStone(captured);
            board.drawStone(captured);
            Game.decreaseAcquireStoneCnt(stone.record.stone);
            displayDeadStoneCountText();
        }
    }

    public Stone next(ref int index)
    {
        Stone stone = StoneList[++index];
        Game.setStone(stone);
        board.drawStone(stone);

        foreach (Stone captured in stone.deadStoneList)
        {
            Game.setStoneSpace(captured);
            board.removeStone(captured);
            Game.increaseAcquireStoneCnt(stone.record.stone);
            displayDeadStoneCountText();
        }
        return stone;
    }

    /// <summary>Takes the stones after an index out of the list, and nothing off the board.</summary>
    public List<Stone> CutStonesAfter(int index)
    {
        List<Stone> cut = StoneList[(index + 1)..];
        StoneList.RemoveRange(index + 1, cut.Count);
        return cut;
    }

    public List<Stone> CloneStoneList() => StoneList.ConvertAll(stone => stone.Clone());

    public GameStatus MakeBackup() => new(CloneStoneList(), Game.MakeBackup());

    public void Restore(GameStatus status)
    {
        StoneList = status.stoneList;
        Game.Restore(status.game);
    }

    /// <summary>Undoes, on screen too, every stone that was played since a backup.</summary>
    public void RollBackTo(GameStatus status)
    {
        foreach (Stone played in CutStonesAfter(status.stoneList.Count - 1))
            played.image?.Destroy();
        Restore(status);

        foreach (Stone? stone in Game.stoneMap)
        {
            if (stone is { record.stone: not STONE.wall })
                board.drawStone(stone);
        }
        DrawLastStone(GetLastStone());
        displayDeadStoneCountText();
    }
}
