using SgfTsumego;
using Tessaly.Problems.Tests.Reading;

namespace Tessaly.Problems.Tests;

/// <summary>
/// A problem as the game parses it, with the two root properties that only the verifier reads: MA marks the target
/// stones and SQ the empty points of the fight. The goal follows from the targets' colour: the player saves them
/// when they are the player's own, and captures them otherwise.
/// </summary>
internal sealed class ProblemFile
{
    private const int LoaderPadding = 3;

    public ProblemFile(string sgf)
    {
        Problem = SgfProblemParser.Parse(sgf, LoaderPadding);
        if (Problem.BoardSize != Point.Lines)
            throw new InvalidDataException($"the board must have {Point.Lines} lines");

        var root = new MiniSgfParser(sgf).Parse()!;
        var targets = root.GetValues("MA").Select(Point.Parse).ToHashSet();
        var open = root.GetValues("SQ").Select(Point.Parse).ToHashSet();
        var colours = Problem.InitialStones.ToDictionary(stone => ToPoint(stone.Point), stone => stone.Color);
        if (!targets.All(colours.ContainsKey) || targets.DistinctBy(target => colours[target]).Count() != 1)
            throw new InvalidDataException("MA must mark stones of one colour");

        var defender = colours[targets.First()];
        Side SideOf(SgfColor colour) => colour == defender ? Side.Defender : Side.Attacker;
        var stones = colours.ToDictionary(stone => stone.Key, stone => SideOf(stone.Value));
        Arena = new Arena(stones, open, targets, SideOf(Problem.PlayerColor));
    }

    public SgfProblem Problem { get; }

    public Arena Arena { get; }

    public Side Player => Arena.Start.ToMove;

    public static Point ToPoint(SgfPoint point) => new(point.Col, Point.Lines - 1 - point.Row);
}
