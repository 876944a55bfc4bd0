using Tessaly.Foundation.Sound;
using Tessaly.Rules;

namespace Tessaly.Game;

// The stones of the game: whose turn it is, and placing one with its sounds and counters.
public sealed partial class GameManager
{
    private const float CaptureSoundDelay = 1;

    /// <summary>Every stone placed, in order: the handicap stones, then one for each move.</summary>
    public List<Stone> StoneList { get; set; } = [];

    public STONE PlayerStone => Game.Rule.playerStone == STONE.black ? STONE.black : STONE.white;

    public SoundClip stoneDropSound { get; } = Sounds.Drop;

    public SoundClip deadStoneSound { get; } = Sounds.Capture;

    public SoundClip deadStonesSound { get; } = Sounds.Captures;

    public SoundClip countDownSound { get; } = Sounds.Countdown;

    public static STONE GetOppositeStone(STONE stone) => stone.Opposite();

    public static void SwitchTurn(ref STONE stone) => stone = stone.Opposite();

    public static Color GetOppositeColor(STONE stone) => stone == STONE.black ? Color.White : Color.Black;

    public static Image CloneViewObject(Image view) =>
        new Image(view.Sprite) { Name = view.Name + "(Clone)", Color = view.Color }.Sized(view.Width, view.Height);

    public STONE GetNextStone() => GetNextStone(StoneList.Count - 1);

    /// <summary>The colour to move after the stone at an index; before any stone, the first mover's.</summary>
    public STONE GetNextStone(int naviIndex) =>
        GetStone(naviIndex)?.record.stone.Opposite() ?? (Game.Rule.handicap > 0 ? STONE.white : STONE.black);

    public Stone? GetStone(int index) => StoneList.ElementAtOrDefault(index);

    public Stone? GetLastStone() => StoneList.LastOrDefault();

    public int getLastSeq() => GetLastStone()?.record.seq ?? 0;

    public float getLastWinRate() => GetLastStone()?.record.winRate ?? 0;

    /// <summary>Plays a new stone if the rules allow it. A refused stone changes nothing.</summary>
    /// <param name="lastRecord">The move before, for the ko test.</param>
    public bool processDoStone(Stone stone, Record? lastRecord)
    {
        if (Game.Place(stone, lastRecord) != PlaceResult.Placed)
            return false;

        PlayDropSound();
        StoneList.Add(stone);
        board.drawStone(stone);
        if (stone.deadStoneList is [])
            return true;

        stone.deadStoneList.ForEach(board.removeStone);
        if (stone.deadStoneList.Count == 1)
            PlayDeadStoneSound();
        else
            PlayDeadStonesSound();
        MyDebug.Log("Acquired stones count: " + Game.getAcquireStoneCnt(stone.record.stone));
        displayDeadStoneCountText();
        return true;
    }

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

    public void AddSaveRecord(Record record, List<Stone> deadList) => Game.AddRecord(record, deadList);

    public void AddDeadRecordOnly(Record record, List<Stone> deadList) => record.AddCaptures(deadList);

    /// <summary>Marks a stone as the last move. With none, or a handicap stone, the mark is hidden.</summary>
    public void DrawLastStone(Stone? stone)
    {
        if (stone is { record.seq: > 0 })
            board.drawLastStone(stone);
        else
            board.ActiveLastStoneDisplay(false);
    }

    public void PlayDropSound() => AudioManager.Instance.PlaySfx(stoneDropSound);

    public void PlayCountDownSound() => AudioManager.Instance.PlaySfx(countDownSound);

    public void PlayDeadStoneSound() => PlayDeadStoneSoundDelayed(deadStoneSound).Forget();

    public void PlayDeadStonesSound() => PlayDeadStoneSoundDelayed(deadStonesSound).Forget();

    private async Task PlayDeadStoneSoundDelayed(SoundClip clip)
    {
        if (!AudioManager.Instance.soundEnabled)
            return;
        await Seconds(CaptureSoundDelay);
        AudioManager.Instance.PlaySfx(clip);
    }
}
