using SgfTsumego;
using Tessaly.Rules;

namespace Tessaly.Tsumego;

// Every stone is first placed by the rules; the answer tree then says what follows.
public sealed partial class TsumegoGameManager
{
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

    // A reply's record never lists its captures, so the rules see no ko here: a retake is for the answer tree to judge.
    private bool PlaceReply(Record reply)
    {
        var stone = new Stone(reply);
        if (!processDoStone(stone, reply))
            return false;
        DrawLastStone(stone);
        return true;
    }
}
