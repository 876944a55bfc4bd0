using Tessaly.Rules;

namespace Tessaly.Tsumego.States;

/// <summary>Answers a good move from the answer tree, after a moment's pause.</summary>
public sealed class StateTsumegoOpponentTurn : TsumegoState
{
    private const float ReplyDelay = 0.7f;

    /// <param name="record">The player's move.</param>
    public async Task AutoReplyAfterDelay(Record record, float delaySeconds)
    {
        await Seconds(delaySeconds);
        if (Controller.SgfProblemSession is not { } session)
            return;
        bool hasReply = session.TryPlayRandomChoiceAutoReply(out var replyRecord, out _, record.seq + 1);
        session.DebugCurrentCandidates("After Auto Reply");
        Controller.OnOpponentMove(replyRecord, hasReply);
    }

    protected override void Enter() => AutoReplyAfterDelay(Controller.GetLastStone()!.record, ReplyDelay).Forget();
}
