using Tessaly.Boards;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>A state in which the player puts numbered stones of both colours on the board.</summary>
public abstract class FreePlayState : SteppingState
{
    private readonly HandleMouse handleMouse = new();

    /// <summary>How many of the player's own stones are shown.</summary>
    protected int turnSeq => naviRecordIndex - startRecordIndex;

    protected void BeginAtLastStone()
    {
        startRecordIndex = naviRecordIndex = LastIndex;
        LogIndexes();
    }

    /// <summary>Plays a stone where the board was clicked in this frame, in place of any that were stepped back.</summary>
    /// <returns>The stone; none without a click, or when the rules refuse it and everything stays as it was.</returns>
    protected Stone? PlaceClickedStone()
    {
        if (!handleMouse.CanDropStone() || PointUnderPointer() is not { } point)
            return null;

        var stone = new Stone(new Record(turnStone, turnSeq + 1, point.x, point.y));
        List<Stone> steppedBack = Manager.CutStonesAfter(naviRecordIndex);
        if (!Manager.processDoStone(stone, ShownStone?.record))
        {
            Manager.StoneList.AddRange(steppedBack);
            return null;
        }

        MyDebug.Log($"removed stones:{steppedBack.Count} from the stone list");
        steppedBack.ForEach(replaced => replaced.image?.Destroy());
        naviRecordIndex = LastIndex;
        LogIndexes();

        Board.drawFakePlayNumTextOnStone(stone, turnSeq);
        Manager.ClearHints();
        ShowPosition();
        return stone;
    }

    private void LogIndexes() => MyDebug.Log($"startRecordIndex: {startRecordIndex}, naviRecordIndex: {naviRecordIndex}");
}
