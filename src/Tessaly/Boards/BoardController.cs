using Tessaly.Foundation.Sound;
using Tessaly.Rules;

namespace Tessaly.Boards;

/// <summary>What the controllers of the game and problem scenes share: placing a stone, with its view and sounds.</summary>
public abstract class BoardController : StateMachine
{
    private const float CaptureSoundDelay = 1;

    /// <summary>Every stone in the order placed: the handicap or setup stones, then one for each move.</summary>
    public List<Stone> StoneList { get; set; } = [];

    public SoundClip stoneDropSound { get; } = Sounds.Drop;

    public SoundClip deadStoneSound { get; } = Sounds.Capture;

    public SoundClip deadStonesSound { get; } = Sounds.Captures;

    protected abstract GameInfo Model { get; }

    protected abstract BoardView View { get; }

    public Stone? GetLastStone() => StoneList.LastOrDefault();

    public int getLastSeq() => GetLastStone()?.record.seq ?? 0;

    /// <summary>Plays a new stone if the rules allow it. A refused stone changes nothing.</summary>
    /// <param name="lastRecord">The move before, for the ko test.</param>
    public bool processDoStone(Stone stone, Record? lastRecord)
    {
        if (Model.Place(stone, lastRecord) != PlaceResult.Placed)
            return false;

        PlayDropSound();
        StoneList.Add(stone);
        View.drawStone(stone);
        if (stone.deadStoneList is not [])
            ShowCaptures(stone);
        return true;
    }

    public void AddSaveRecord(Record record, List<Stone> deadList) => Model.AddRecord(record, deadList);

    /// <summary>Marks a stone as the last move. With none, or one that was no move, the mark is hidden.</summary>
    public void DrawLastStone(Stone? stone)
    {
        if (stone is { record.seq: > 0 })
            View.drawLastStone(stone);
        else
            View.ActiveLastStoneDisplay(false);
    }

    public void PlayDropSound() => AudioManager.Instance.PlaySfx(stoneDropSound);

    public void PlayDeadStoneSound() => PlayDeadStoneSoundDelayed(deadStoneSound).Forget();

    public void PlayDeadStonesSound() => PlayDeadStoneSoundDelayed(deadStonesSound).Forget();

    /// <summary>Takes the stones that a move has just captured off the screen.</summary>
    protected virtual void ShowCaptures(Stone captor)
    {
        captor.deadStoneList.ForEach(View.removeStone);
        if (captor.deadStoneList.Count == 1)
            PlayDeadStoneSound();
        else
            PlayDeadStonesSound();
    }

    private async Task PlayDeadStoneSoundDelayed(SoundClip clip)
    {
        if (!AudioManager.Instance.soundEnabled)
            return;
        await Seconds(CaptureSoundDelay);
        AudioManager.Instance.PlaySfx(clip);
    }
}
