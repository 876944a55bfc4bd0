/*
 * Checks each shipped problem by itself and the collection as a whole. Files lie at rank/id.sgf
 * below the Collection folder, and both numbers are read from the path, so a name that is not a
 * number fails the tests. Verifier judges the answer trees, while the other tests load ProblemFile
 * objects and compare their solutions, sides and arenas.
 */
using System.Globalization;
using SgfTsumego;
using Tessaly.Problems.Tests.Reading;

namespace Tessaly.Problems.Tests;

/// <summary>The problems that ship with the server.</summary>
public class CollectionTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Collection");

    /// <summary>
    /// Must stay below Folder, because static fields are initialised in the order of the text.
    /// </summary>
    private static readonly string[] Names =
    [
        .. Directory.GetFiles(Folder, "*.sgf", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(Folder, path)),
    ];

    public static TheoryData<string> Problems => [.. Names];

    [Theory]
    [MemberData(nameof(Problems))]
    public void The_tree_accepts_exactly_the_moves_that_reach_the_goal(string name)
    {
        var faults = Verifier.FaultsOf(Read(name));
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void Six_ranks_rise_from_single_moves_to_long_lines()
    {
        // Groups keep the order in which their keys first appear, so sorting by id puts the
        // easiest rank first and the hardest last.
        var ranks = Names.OrderBy(IdOf).GroupBy(KyuOf, Load).ToList();

        Assert.Distinct(Names.Select(IdOf));
        // Ids must rise as kyu numbers fall: no problem may have a lower id than one of an easier
        // rank.
        Assert.Equal(Names.Select(KyuOf).OrderDescending(), Names.OrderBy(IdOf).Select(KyuOf));
        Assert.Equal([30, 27, 24, 21, 18, 15], ranks.Select(rank => rank.Key));
        Assert.All(ranks, rank => Assert.True(rank.Count() >= 10));
        Assert.All(ranks[0], file => Assert.Equal(1, LongestSolution(file.Problem.RootMoves)));
        Assert.All(ranks[^1], file => Assert.True(LongestSolution(file.Problem.RootMoves) >= 5));
    }

    [Fact]
    public void In_every_rank_both_colours_attack_and_defend()
    {
        // Two colours times two roles make the four pairs.
        Assert.All(
            Names.GroupBy(KyuOf, Load),
            rank => Assert.Equal(4, rank.DistinctBy(file => (file.Problem.PlayerColor, file.Player)).Count()));
    }

    [Fact]
    public void No_two_fights_are_the_same_up_to_symmetry_colour_and_place()
    {
        var twins = Names.GroupBy(name => ShapeOf(Load(name).Arena)).Where(group => group.Count() > 1);
        Assert.Empty(twins.Select(group => string.Join(" = ", group)));
    }

    private static string Read(string name) => File.ReadAllText(Path.Combine(Folder, name));

    private static ProblemFile Load(string name) => new(Read(name));

    private static int IdOf(string name) => Number(Path.GetFileNameWithoutExtension(name));

    private static int KyuOf(string name) => Number(Path.GetFileName(Path.GetDirectoryName(name))!);

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the moves of both sides up to the right one, so move, reply, move gives 3. Max throws
    /// on an empty sequence, so a problem without a right move fails here.
    /// </summary>
    private static int LongestSolution(List<SgfMoveNode> moves) => moves
        .Where(SgfProblemSession.ContainsRightNode)
        .Max(move => move.IsRight ? 1 : 1 + LongestSolution(move.Children));

    /// <summary>A text that is the same for a fight however it is turned, mirrored, moved or coloured.</summary>
    private static string ShapeOf(Arena arena)
    {
        var start = arena.Start;
        List<(Point At, char Symbol)> cells = [];
        foreach (var point in new Bits(arena.All))
        {
            // Symbols stand for roles, not colours. The side to move is left out, so the same
            // fight with the other side to move counts as a twin.
            var symbol = (start.Attackers & point) != 0 ? 'X' : (start.Defenders & point) != 0 ? 'O' : '.';
            cells.Add((arena.PointAt(point), symbol));
        }

        List<string> views = [];
        for (var i = 0; i < 8; i++)
        {
            // Transposing and mirroring in turn passes through all eight symmetries.
            cells = cells.ConvertAll(cell =>
                cell with { At = i % 2 == 0 ? new Point(cell.At.Y, cell.At.X) : new Point(-cell.At.X, cell.At.Y) });
            var left = cells.Min(cell => cell.At.X);
            var top = cells.Min(cell => cell.At.Y);
            // Shifting to the top left removes the place, and sorting removes the order in which
            // the points were listed. The least of the eight texts then stands for them all.
            var texts = cells.Select(cell => $"{new Point(cell.At.X - left, cell.At.Y - top)}{cell.Symbol}");
            views.Add(string.Concat(texts.Order(StringComparer.Ordinal)));
        }

        return views.Min(StringComparer.Ordinal)!;
    }
}
