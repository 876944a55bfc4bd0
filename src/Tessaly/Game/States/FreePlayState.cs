using Tessaly.Boards;
using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>A state in which the player puts numbered stones of both colours on the board.</summary>
public abstract class FreePlayState : SteppingState
{
    private readonly HandleMouse handleMouse = new();

    /// <summary>How many of the player's own stones are shown.</summary>
    protected int turnSeq => naviRecordIndex - startRecordIndex;

    protected override Action<float> SliderHandler => FakePlayNaviSliderValueChanged;

    public override bool PlayNaviPrev(int count)
    {
        MyDebug.Log($"prev {startRecordIndex}, {naviRecordIndex}");
        return base.PlayNaviPrev(count);
    }

    /// <param name="placed">How many of the stones at the end are the player's own, which can be stepped over.</param>
    protected void BeginAtLastStone(int placed = 0)
    {
        naviRecordIndex = LastIndex;
        startRecordIndex = LastIndex - placed;
        LogIndexes();
    }

    /// <summary>Plays a stone where the board was clicked in this frame, in place of any that were stepped back.</summary>
    /// <returns>The stone; none without a click, or when the rules refuse it and everything stays as it was.</returns>
    protected Stone? PlaceClickedStone()
    {
        if (!handleMouse.CanDropStone() || PointUnderPointer() is not { } point)
            return null;

        var stone = new Stone(new Record(turnStone, turnSeq + 1, point.x, point.y));
        if (ShownStone?.record is { } last)
            MyDebug.Log($"cur stone: {turnStone}, last stone:{last.stone}, x:{last.x}, y:{last.y}");

        List<Stone> steppedBack = Manager.CutStonesAfter(naviRecordIndex);
        if (!Manager.processDoStone(stone, ShownStone?.record))
        {
            Manager.StoneList.AddRange(steppedBack);
            return null;
        }

        if (steppedBack is not [])
            Discard(steppedBack);
        naviRecordIndex = LastIndex;
        LogIndexes();

        Board.drawFakePlayNumTextOnStone(stone, turnSeq);
        Manager.ClearHints();
        ShowPosition();
        return stone;
    }

    private void Discard(List<Stone> stones)
    {
        MyDebug.Log("GameManager.Instance.StoneList prev cnt : " + (LastIndex + stones.Count - startRecordIndex));
        MyDebug.Log($"removed stones:{stones.Count} from the stone list");
        foreach (Stone stone in stones)
        {
            MyDebug.Log($"destroy x:{stone.record.x}, y:{stone.record.y}");
            stone.image?.Destroy();
        }
        MyDebug.Log("GameManager.Instance.StoneList after cnt : " + LastIndex);
    }

    private void FakePlayNaviSliderValueChanged(float value)
    {
        MyDebug.Log($"PlayNaviSliderValueChanged in FakePlay. slider value : {value}"
            + $", naviRecordIndex: {naviRecordIndex}, startRecordIndex: {startRecordIndex}");
        MyDebug.Log("PlayNaviSliderValueChanged dif " + (value - naviRecordIndex));
        FollowSlider(value);
    }

    private void LogIndexes() => MyDebug.Log($"startRecordIndex: {startRecordIndex}, naviRecordIndex: {naviRecordIndex}");
}
