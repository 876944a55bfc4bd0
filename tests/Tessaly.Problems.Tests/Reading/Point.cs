namespace Tessaly.Problems.Tests.Reading;

/// <summary>A point of the 19-line board, counted from the upper left as in a problem file.</summary>
internal readonly record struct Point(int X, int Y)
{
    public const int Lines = 19;

    public IEnumerable<Point> Neighbours
    {
        get
        {
            Point[] beside = [new(X - 1, Y), new(X + 1, Y), new(X, Y - 1), new(X, Y + 1)];
            return beside.Where(point => point.X is >= 0 and < Lines && point.Y is >= 0 and < Lines);
        }
    }

    public static Point Parse(string letters) => new(letters[0] - 'a', letters[1] - 'a');

    public override string ToString() => $"{(char)('a' + X)}{(char)('a' + Y)}";
}
