using System.Globalization;

namespace Tessaly.Rules;

// Points as the engine writes them: a column letter and a row number, such as Q16.
public sealed partial class GameInfo
{
    // Go boards have no column I.
    private const string ColumnLetters = "ABCDEFGHJKLMNOPQRST";

    /// <summary>Reads an engine point. It may lie off this board, which <see cref="Place"/> then reports.</summary>
    /// <exception cref="FormatException">The text is not a point; neither is "pass".</exception>
    public void convertKatagoPointToBadukIndex(string goCoor, out int x, out int y)
    {
        if (!TryConvertKatagoPoint(goCoor, out x, out y))
            throw new FormatException($"'{goCoor}' is not a point.");
    }

    /// <summary>Like <see cref="convertKatagoPointToBadukIndex"/>, but false for a text that is not a point.</summary>
    public bool TryConvertKatagoPoint(string? goCoor, out int x, out int y)
    {
        x = y = -1;
        if (goCoor is not { Length: 2 or 3 }
            || !ColumnLetters.Contains(goCoor[0])
            || !int.TryParse(goCoor.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int row))
        {
            return false;
        }

        x = ColumnLetters.IndexOf(goCoor[0]);
        y = lineCnt - row;
        MyDebug.Log($"converted index: ({x}, {y})");
        return true;
    }

    /// <summary>The engine's text for a point of this board.</summary>
    public string ToKatagoPoint(int x, int y) =>
        string.Create(CultureInfo.InvariantCulture, $"{ColumnLetters[x]}{lineCnt - y}");
}
