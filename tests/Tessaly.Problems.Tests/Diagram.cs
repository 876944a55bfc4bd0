using Tessaly.Problems.Tests.Reading;

namespace Tessaly.Problems.Tests;

/// <summary>Writes a problem from a picture of the upper left corner.</summary>
internal static class Diagram
{
    /// <param name="picture">
    /// Rows parted by '/': X is black, O a white target, o any other white stone, '.' an open point of the fight and
    /// '-' the rest of the board.
    /// </param>
    /// <param name="tree">The answer tree, as SGF.</param>
    public static string ToSgf(string picture, string tree)
    {
        var cells = picture.Split('/')
            .SelectMany((row, y) => row.Select((symbol, x) => (Symbol: symbol, Point: new Point(x, y))))
            .ToList();
        string Values(string symbols) =>
            string.Concat(cells.Where(cell => symbols.Contains(cell.Symbol)).Select(cell => $"[{cell.Point}]"));

        return $"(;SZ[19]AB{Values("X")}AW{Values("Oo")}MA{Values("O")}SQ{Values(".")}{tree})";
    }
}
