using System.Diagnostics.CodeAnalysis;
using Tessaly;
using Tessaly.Rules;

namespace SgfTsumego;

/// <summary>
/// One attempt at a problem: judges the player's moves against the answer tree, picks the replies and lists the
/// hints. It checks no rules of Go; a move is placed on the board first and judged afterwards.
/// </summary>
public sealed class SgfProblemSession(SgfProblem problem)
{
    /// <summary>A second generator, which plays no part in choosing replies.</summary>
    public static Random AutoReplyRandom => field ??= new();

    public SgfProblem Problem { get; } = problem ?? throw new ArgumentNullException(nameof(problem));

    /// <summary>The last move of the answer tree that either side played; none before the first.</summary>
    public SgfMoveNode? CurrentNode { get; private set; }

    private static Random autoReplyRandom => field ??= new();

    /// <summary>Whether a move is a right answer or leads to one.</summary>
    public static bool ContainsRightNode(SgfMoveNode? node) =>
        node is not null && (node.IsRight || node.Children.Exists(ContainsRightNode));

    /// <summary>The moves that the answer tree holds next.</summary>
    public List<SgfMoveNode> GetCurrentCandidates() => CurrentNode?.Children ?? Problem.RootMoves;

    public SgfColor GetNextMoveColor() => CurrentNode?.Color switch
    {
        null => Problem.PlayerColor,
        SgfColor.Black => SgfColor.White,
        _ => SgfColor.Black,
    };

    public bool IsSolved() => CurrentNode is { IsRight: true };

    public void Reset() => CurrentNode = null;

    /// <summary>
    /// Judges a move given in the coordinates of the window. A move that the tree holds is followed even when it is
    /// wrong.
    /// </summary>
    public TsumegoPlayResult PlayRecord(Record playerRecord, out SgfMoveNode? matchedNode)
    {
        var (stone, x, y, seq) = (playerRecord.stone, playerRecord.x, playerRecord.y, playerRecord.seq);
        MyDebug.Log("========== PlayRecord ==========");
        MyDebug.Log($"[PlayerRecord] {stone} x={x} y={y} seq={seq}");
        DebugCurrentCandidates(nameof(PlayRecord));

        bool followed = TryFollow(
            candidate => ToRecord(candidate, seq) is { } move && (move.stone, move.x, move.y) == (stone, x, y),
            out matchedNode);
        if (!followed || !ContainsRightNode(matchedNode))
            return TsumegoPlayResult.Wrong;

        return IsSolved() ? TsumegoPlayResult.CorrectSolved : TsumegoPlayResult.CorrectContinue;
    }

    /// <summary>Follows a move given on the whole board, if the tree holds it.</summary>
    public bool TryPlayMove(SgfColor color, SgfPoint originalPoint, [NotNullWhen(true)] out SgfMoveNode? matchedNode) =>
        TryFollow(candidate => candidate.Color == color && candidate.Point == originalPoint, out matchedNode);

    /// <summary>
    /// Plays one of the opponent's replies that leave the problem solvable, preferring those marked as a choice.
    /// A reply that is a pass answers true with no record.
    /// </summary>
    public bool TryPlayRandomChoiceAutoReply(out Record? replyRecord, out SgfMoveNode? replyNode, int seq)
    {
        replyRecord = null;
        replyNode = null;
        if (CurrentNode is null)
            return false;

        List<SgfMoveNode> replies = [.. CandidatesOfNextColor().Where(ContainsRightNode)];
        if (replies.Exists(reply => reply.IsChoice))
            replies.RemoveAll(reply => !reply.IsChoice);
        if (replies.Count == 0)
            return false;

        CurrentNode = replyNode = replies[autoReplyRandom.Next(replies.Count)];
        replyRecord = ToRecord(replyNode, seq);
        return replyNode.IsPass || replyRecord is not null;
    }

    /// <summary>The stones that the tree holds for the side to move, each with where it leads.</summary>
    public List<SgfHintMove> GetHintMoves(int seq)
    {
        List<SgfHintMove> hints = [];
        foreach (SgfMoveNode candidate in CandidatesOfNextColor())
        {
            if (ToRecord(candidate, seq) is { } record)
                hints.Add(new SgfHintMove(HintTypeOf(candidate), record, candidate));
        }

        return hints;
    }

    /// <summary>A place for a breakpoint, with the candidates as the board sees them. It changes nothing.</summary>
    public void DebugCurrentCandidates(string label) =>
        _ = GetCurrentCandidates().ConvertAll(candidate => ToRecord(candidate, seq: 0));

    private static SgfHintMoveType HintTypeOf(SgfMoveNode move)
    {
        if (move.IsRight)
            return SgfHintMoveType.Solved;

        return ContainsRightNode(move) ? SgfHintMoveType.CorrectContinue : SgfHintMoveType.Wrong;
    }

    private IEnumerable<SgfMoveNode> CandidatesOfNextColor() =>
        GetCurrentCandidates().Where(candidate => candidate.Color == GetNextMoveColor());

    private bool TryFollow(Predicate<SgfMoveNode> matches, [NotNullWhen(true)] out SgfMoveNode? matchedNode)
    {
        matchedNode = GetCurrentCandidates().Find(matches);
        CurrentNode = matchedNode ?? CurrentNode;
        return matchedNode is not null;
    }

    private Record? ToRecord(SgfMoveNode move, int seq) =>
        move.Point is { } point ? SgfRecordMapper.ToRecord(new SgfStone(move.Color, point), Problem, seq) : null;
}
