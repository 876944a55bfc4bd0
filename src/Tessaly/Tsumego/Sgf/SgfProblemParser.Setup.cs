using System.Text.RegularExpressions;

namespace SgfTsumego;

// The stones that stand on the board before the first move.
public static partial class SgfProblemParser
{
    /// <summary>Applies the root's setup properties straight from the text, without reading the answer tree.</summary>
    public static void ParseInitialStonesFromRootRawSgf(string sgf, SgfProblem problem) =>
        ApplySetupProperties(problem, RawProperty().Matches(ExtractRootNodeBody(sgf)).Select(
            property => (property.Groups["key"].Value, ExtractValues(property.Groups["values"].Value))));

    private static void ApplyRootSetupProperties(SgfNode root, SgfProblem problem) =>
        ApplySetupProperties(problem, root.OrderedProps.Select(property => (property.Key, property.Values)));

    /// <summary>
    /// Adds the stones of AB and AW and takes away those of AE, in the order written, so that a later property wins.
    /// A stone that is placed anew goes to the end of the list.
    /// </summary>
    private static void ApplySetupProperties(
        SgfProblem problem, IEnumerable<(string Key, List<string> Values)> properties)
    {
        // Each point keeps only its latest stone, with the time it was placed; the list is made once at the end, so a
        // point list that covers the board many times over costs no more than reading it.
        var stones = new Dictionary<SgfPoint, (long Placed, SgfColor Color)>();
        long placed = 0;
        foreach (SgfStone stone in problem.InitialStones)
            stones[stone.Point] = (placed++, stone.Color);

        foreach (var (key, values) in properties)
        {
            if (key is not ("AB" or "AW" or "AE"))
                continue;

            SgfColor color = key == "AW" ? SgfColor.White : SgfColor.Black;
            foreach (string value in values)
            {
                foreach (SgfPoint point in ParsePointOrRange(value, problem.BoardSize))
                {
                    if (key == "AE")
                        stones.Remove(point);
                    else
                        stones[point] = (placed++, color);
                }
            }
        }

        problem.InitialStones.Clear();
        problem.InitialStones.AddRange(
            stones.OrderBy(stone => stone.Value.Placed).Select(stone => new SgfStone(stone.Value.Color, stone.Key)));
    }

    /// <summary>One point ("aa"), or the points of a rectangle ("aa:cc") from its bottom row upward.</summary>
    private static IEnumerable<SgfPoint> ParsePointOrRange(string value, int boardSize)
    {
        string[] corners = value.Split(':');
        if (corners.Length > 2
            || !TryParsePoint(corners[0], boardSize, out SgfPoint a)
            || !TryParsePoint(corners[^1], boardSize, out SgfPoint b))
        {
            yield break;
        }

        for (int row = Math.Min(a.Row, b.Row); row <= Math.Max(a.Row, b.Row); row++)
        {
            for (int col = Math.Min(a.Col, b.Col); col <= Math.Max(a.Col, b.Col); col++)
                yield return new SgfPoint(col, row);
        }
    }

    private static string ExtractRootNodeBody(string sgf)
    {
        int start = sgf.IndexOf(';') + 1;
        int i = start;
        while (i < sgf.Length && sgf[i] is not (';' or '(' or ')'))
        {
            if (sgf[i++] == '[')
                ReadSgfValue(sgf, ref i);
        }

        return sgf[start..i];
    }

    private static List<string> ExtractValues(string raw)
    {
        List<string> values = [];
        int i = 0;
        while (i < raw.Length)
        {
            if (raw[i++] == '[')
                values.Add(ReadSgfValue(raw, ref i));
        }

        return values;
    }

    private static string ReadSgfValue(string text, ref int i) => MiniSgfParser.ReadValue(text, ref i);

    [GeneratedRegex(@"(?<key>[A-Z]+)(?<values>(\s*\[(\\.|[^\\\]])*\])+)", RegexOptions.Singleline)]
    private static partial Regex RawProperty();
}
