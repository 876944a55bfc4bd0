using SgfTsumego;
using Tessaly.Foundation.Sound;
using Tessaly.Rules;

namespace Tessaly.Tsumego;

// Every stone is first placed by the rules; the answer tree then says what follows.
public sealed partial class TsumegoGameManager
{
    private const float DeadStoneSoundDelay = 1;

    public SoundClip stoneDropSound { get; init; } = Sounds.Drop;

    public SoundClip deadStoneSound { get; init; } = Sounds.Capture;

    public SoundClip deadStonesSound { get; init; } = Sounds.Captures;

    public int getLastSeq() => GetLastStone()?.record.seq ?? 0;

    public Stone? GetLastStone() => StoneList.LastOrDefault();

    /// <summary>Plays a stone and shows it. False, with nothing changed, when the rules refuse it.</summary>
    public bool processDoStone(Stone stone, Record? lastRecord)
    {
        if (game.Place(stone, lastRecord) != PlaceResult.Placed)
            return false;

        PlayDropSound();
        StoneList.Add(stone);
        board.drawStone(stone);
        stone.deadStoneList.ForEach(board.RemoveStone);
        if (stone.deadStoneList.Count == 1)
            PlayDeadStoneSound();
        else if (stone.deadStoneList.Count > 1)
            PlayDeadStonesSound();
        return true;
    }

    /// <summary>Judges a stone of the player that has been placed.</summary>
    public void OnPlayerMove(Stone stone)
    {
        board.ActiveShadowStone(false);
        DrawLastStone(stone);
        AddSaveRecord(stone.record, stone.deadStoneList);
        ChangeState(SgfProblemSession?.PlayRecord(stone.record, out _) switch
        {
            TsumegoPlayResult.CorrectSolved => STATE_TSUMEGO_CORRECT_ANSWER,
            TsumegoPlayResult.CorrectContinue => STATE_TSUMEGO_OPPONENT_TURN,
            _ => STATE_TSUMEGO_WRONG_ANSWER,
        });
    }

    /// <summary>Plays the scripted reply. One without a record is a pass, which only hands the turn back.</summary>
    public void OnOpponentMove(Record? replyRecord, bool hasReply)
    {
        if (!hasReply || (replyRecord is not null && !PlaceReply(replyRecord)))
        {
            ChangeState(STATE_TSUMEGO_INVALID_ANSWER);
            return;
        }
        ChangeState(STATE_TSUMEGO_PLAYER_TURN);
        if (SgfProblemSession?.IsSolved() == true)
            ChangeState(STATE_TSUMEGO_CORRECT_ANSWER);
    }

    public void AddSaveRecord(Record record, List<Stone> deadList) => game.AddRecord(record, deadList);

    /// <summary>Marks a stone as the last move; none hides the mark.</summary>
    public void DrawLastStone(Stone? stone)
    {
        if (stone is null)
            board.ActiveLastStoneDisplay(false);
        else
            board.DrawLastStone(stone);
    }

    public void PlayDropSound() => AudioManager.Instance.PlaySfx(stoneDropSound);

    public void PlayDeadStoneSound() => PlayDeadStoneSoundDelayed(deadStoneSound).Forget();

    public void PlayDeadStonesSound() => PlayDeadStoneSoundDelayed(deadStonesSound).Forget();

    // A reply's record never lists its captures, so the rules see no ko here: a retake is for the answer tree to judge.
    private bool PlaceReply(Record reply)
    {
        var stone = new Stone(reply);
        if (!processDoStone(stone, reply))
            return false;
        DrawLastStone(stone);
        return true;
    }

    private async Task PlayDeadStoneSoundDelayed(SoundClip clip)
    {
        if (!AudioManager.Instance.soundEnabled)
            return;
        await Seconds(DeadStoneSoundDelay);
        AudioManager.Instance.PlaySfx(clip);
    }
}
