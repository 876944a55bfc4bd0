namespace Tessaly.Server.Engines;

/// <summary>A move as engines write it.</summary>
/// <param name="Colour">"B" or "W".</param>
/// <param name="Point">A point such as "D4", or "pass".</param>
public readonly record struct EngineMove(string Colour, string Point)
{
    public const string Black = "B", White = "W", Pass = "pass";

    private const string Columns = "ABCDEFGHJKLMNOPQRST";

    public static string Opponent(string colour) => colour == Black ? White : Black;

    /// <summary>A point's place in a list that runs row by row from the top; -1 if it is off the board.</summary>
    public static int IndexOf(string point, int boardSize)
    {
        if (point.Length is not (2 or 3) || !point.Skip(1).All(char.IsAsciiDigit))
            return -1;

        var x = Columns.IndexOf(point[0]);
        var y = boardSize - int.Parse(point.AsSpan(1));
        return x >= 0 && x < boardSize && y >= 0 && y < boardSize ? y * boardSize + x : -1;
    }
}
