namespace Tessaly.Rules;

/// <summary>Where handicap stones stand.</summary>
public static class Handicap
{
    public const int Max = 9;

    /// <summary>The handicap stones of a game, as black records with move number 0.</summary>
    public static List<Record> getHandiPoints(int handicap, int lineCnt)
    {
        int near = lineCnt is >= 7 and <= 11 ? 2 : 3;
        int far = lineCnt - 1 - near;
        int middle = (lineCnt - 1) / 2;

        Point[] corners = [new(near, near), new(far, far), new(near, far), new(far, near)];
        Point[] centre = handicap is 6 or 8 ? [] : [new(middle, middle)];
        Point[] sides = [new(far, middle), new(near, middle), new(middle, far), new(middle, near)];

        Point[] points = [.. corners, .. centre, .. sides];
        return [.. points.Take(handicap).Select(point => new Record(STONE.black, 0, point.x, point.y))];
    }
}
