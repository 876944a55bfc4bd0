using System.Text.RegularExpressions;

namespace SgfTsumego;

// The stones that stand on the board before the first move.
public static partial class SgfProblemParser
{
    /// <summary>Applies the root's setup properties straight from the text, without reading the answer tree.</summary>
    public static void ParseInitialStonesFromRootRawSgf(string sgf, SgfProblem problem)
    {
        foreach (Match property in RawProperty().Matches(ExtractRootNodeBody(sgf)))
            ApplySetupProperty(problem, property.Groups["key"].Value, ExtractValues(property.Groups["values"].Value));
    }

    private static void ApplyRootSetupProperties(SgfNode root, SgfProblem problem)
    {
        foreach (SgfProperty property in root.OrderedProps)
            ApplySetupProperty(problem, property.Key, property.Values);
    }

    private static void ApplySetupProperty(SgfProblem problem, string key, List<string> values)
    {
        if (key is not ("AB" or "AW" or "AE"))
            return;

        foreach (SgfPoint point in values.SelectMany(value => ParsePointOrRange(value, problem.BoardSize)))
        {
            if (key == "AE")
                EraseInitialStone(problem, point);
            else
                ApplyInitialStone(problem, key == "AB" ? SgfColor.Black : SgfColor.White, point);
        }
    }

    private static void ApplyInitialStone(SgfProblem problem, SgfColor color, SgfPoint point)
    {
        EraseInitialStone(problem, point);
        problem.InitialStones.Add(new SgfStone(color, point));
    }

    private static void EraseInitialStone(SgfProblem problem, SgfPoint point) =>
        problem.InitialStones.RemoveAll(stone => stone.Point == point);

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
