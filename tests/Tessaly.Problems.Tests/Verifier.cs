using SgfTsumego;
using Tessaly.Problems.Tests.Reading;

namespace Tessaly.Problems.Tests;

/// <summary>Compares a problem's answer tree with an exhaustive reading of its position.</summary>
internal sealed class Verifier
{
    private readonly Arena arena;
    private readonly Judge judge;
    private readonly SgfColor playerColour;
    private readonly List<string> faults = [];

    private Verifier(ProblemFile file)
    {
        arena = file.Arena;
        judge = new Judge(arena);
        playerColour = file.Problem.PlayerColor;
    }

    /// <summary>Everything that is wrong with the problem, each as the moves that lead there and a reason.</summary>
    public static List<string> FaultsOf(string sgf)
    {
        var file = new ProblemFile(sgf);
        var verifier = new Verifier(file);
        verifier.CheckTurn(file.Arena.Start, file.Problem.RootMoves, line: "");
        return verifier.faults;
    }

    private void CheckTurn(Position position, List<SgfMoveNode> answers, string line)
    {
        // A move beyond the arena is no better than a pass, so this covers the rest of the board.
        if (judge.OutcomeOf(position.Pass()) != Outcome.Fails)
        {
            Report($"{line} pass", "the player may have no need to move");
            return;
        }

        CheckOtherMoves(position, answers, line);
        foreach (var answer in answers)
        {
            if (Follow(position, answer, line) is not (var next, var nextLine))
                continue;
            if (SgfProblemSession.ContainsRightNode(answer))
                CheckRightAnswer(next, answer, nextLine);
            else
                CheckRefutations(next, answer, nextLine);
        }
    }

    /// <summary>Every move that the game would call wrong has to fail.</summary>
    private void CheckOtherMoves(Position position, List<SgfMoveNode> answers, string line)
    {
        // The game follows the first answer that it finds at a point.
        var accepted = answers.DistinctBy(SetOf).Where(SgfProblemSession.ContainsRightNode).Select(SetOf).ToList();
        foreach (var move in new Bits(arena.All & ~position.Ko))
        {
            if (accepted.Contains(move) || arena.Play(position, move) is not { } next)
                continue;

            var outcome = judge.OutcomeOf(next);
            if (outcome == Outcome.Succeeds)
                Report($"{line} {arena.PointAt(move)}", "reaches the goal but is not accepted");
            else if (outcome == Outcome.Unclear)
                Report($"{line} {arena.PointAt(move)}", "may reach the goal, by ko or outside the fight");
        }
    }

    private void CheckRightAnswer(Position position, SgfMoveNode answer, string line)
    {
        if (judge.OutcomeOf(position) != Outcome.Succeeds)
        {
            Report(line, "is accepted but does not reach the goal");
            return;
        }

        if (answer.IsRight)
            return;
        foreach (var reply in answer.Children)
        {
            if (Follow(position, reply, line) is (var next, var nextLine))
                CheckTurn(next, reply.Children, nextLine);
        }
    }

    private void CheckRefutations(Position position, SgfMoveNode answer, string line)
    {
        foreach (var reply in answer.Children)
        {
            if (Follow(position, reply, line) is (var next, var nextLine) && judge.OutcomeOf(next) != Outcome.Fails)
                Report(nextLine, "is no refutation");
        }
    }

    /// <summary>Plays a move of the tree; reports it and gives null when it cannot be played.</summary>
    private (Position Next, string Line)? Follow(Position position, SgfMoveNode node, string line)
    {
        line += node.Point is { } point ? $" {ProblemFile.ToPoint(point)}" : " pass";
        var inTurn = (node.Color == playerColour) == (position.ToMove == arena.Start.ToMove);
        if (inTurn && arena.Play(position, SetOf(node) & arena.Inside & ~position.Ko) is { } next)
            return (next, line);

        Report(line, "is not a legal move of the fight");
        return null;
    }

    private ulong SetOf(SgfMoveNode node) => node.Point is { } point ? arena.SetOf(ProblemFile.ToPoint(point)) : 0;

    private void Report(string line, string reason) => faults.Add($"{line.Trim()}: {reason}");
}
