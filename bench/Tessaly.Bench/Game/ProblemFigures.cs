/*
 * Parses two generated problem texts and sets the median time and the allocated bytes of each
 * beside fixed targets. Read runs the parser seven times on a text: once unmeasured, once to count
 * bytes and five times against the clock. Measure turns the two results into four rows of the
 * table, with sizes taken from the texts themselves.
 */
using System.Globalization;
using SgfTsumego;
using Tessaly.Tests.Support;

namespace Tessaly.Bench.Game;

/// <summary>Reading problem texts far larger than an author writes, as the problem scene reads them.</summary>
internal static class ProblemFigures
{
    private const int Rounds = 5;
    private const int Padding = 3;

    public static IEnumerable<Figure> Measure()
    {
        string setup = LargeProblems.FullBoardSetup(), tree = LargeProblems.DeepTree();
        var (setupTime, setupBytes) = Read(setup);
        var (treeTime, treeBytes) = Read(tree);
        var invariant = CultureInfo.InvariantCulture;
        string setupName = string.Create(
            invariant, $"{setup.Length / 1000} KB of points, the whole board {LargeProblems.Fills:N0} times");
        string treeName = string.Create(invariant, $"a {tree.Length / 1000} KB tree, {LargeProblems.Line:N0} moves deep");
        return
        [
            new($"reading {setupName}, median", setupTime.TotalMilliseconds, 500, "ms"),
            new("memory allocated by reading them once", setupBytes / 1e6, 20, "MB"),
            new($"reading {treeName}, median", treeTime.TotalMilliseconds, 1000, "ms"),
            new("memory allocated by reading it once", treeBytes / 1e6, 150, "MB"),
        ];
    }

    /// <summary>The median time of a reading, and the bytes that one reading allocates.</summary>
    private static (TimeSpan Median, long Bytes) Read(string sgf)
    {
        // This parse is left out of the figures, so that one-time work such as compiling the
        // parser does not count as its memory.
        SgfProblemParser.Parse(sgf, Padding);
        // The counter covers the current thread alone, so the figure holds only while the parser
        // does its work on the caller's thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SgfProblemParser.Parse(sgf, Padding);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var timings = new Timings();
        for (int round = 0; round < Rounds; round++)
            timings.Time(() => SgfProblemParser.Parse(sgf, Padding));
        return (timings.Median, bytes);
    }
}
