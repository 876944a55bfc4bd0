namespace Tessaly.Rules;

/// <summary>
/// One search for liberties and captures. It works in map coordinates, which are board indexes plus one.
/// </summary>
public sealed class StoneCheck
{
    private readonly OrderedDictionary<string, Point> visitedMap = [];
    private readonly OrderedDictionary<string, Point> deadStoneMap = [];
    private readonly Stack<Point> toSearchStack = new();
    private Stone?[,] stoneMap = new Stone?[0, 0];
    private STONE toFindStone;

    /// <summary>The opponent stones left without a liberty by a stone that is already on the map.</summary>
    public OrderedDictionary<string, Point> checkStone(Stone?[,] stoneMap, Stone stone)
    {
        this.stoneMap = stoneMap;
        toFindStone = stone.record.stone.Opposite();

        foreach (var (x, y) in Neighbours(stone.record.x + 1, stone.record.y + 1))
        {
            if (addToSearch(x, y) && isBlocked())
                addToDeadStonesIfNotExists();
            else
                clearHistory();
        }

        return deadStoneMap;
    }

    /// <summary>Whether the group of a stone that is already on the map has a liberty.</summary>
    public bool isAvailableSpace(Stone?[,] stoneMap, Stone stone)
    {
        this.stoneMap = stoneMap;
        toFindStone = stone.record.stone;

        int x = stone.record.x + 1;
        int y = stone.record.y + 1;
        if (stoneMap[x, y]?.record.stone != toFindStone)
            return false;

        bool hasLiberty = !addToSearch(x, y) || !isBlocked();
        clearHistory();
        return hasLiberty;
    }

    // This order decides the order of captures, which record files keep.
    private static Point[] Neighbours(int x, int y) => [new(x, y - 1), new(x, y + 1), new(x - 1, y), new(x + 1, y)];

    private bool addToSearch(int x, int y)
    {
        var point = new Point(x, y);
        if (stoneMap[x, y]?.record.stone != toFindStone || !visitedMap.TryAdd($"{x}-{y}", point))
            return false;

        toSearchStack.Push(point);
        return true;
    }

    private bool checkSpaceAround(int x, int y) => Neighbours(x, y).Any(cell => stoneMap[cell.x, cell.y] is null);

    private void addToSearchAround(Point point)
    {
        foreach (var (x, y) in Neighbours(point.x, point.y))
            addToSearch(x, y);
    }

    private bool isBlocked()
    {
        while (toSearchStack.TryPop(out Point point))
        {
            if (checkSpaceAround(point.x, point.y))
                return false;

            addToSearchAround(point);
        }

        return true;
    }

    private void addToDeadStonesIfNotExists()
    {
        foreach (var (key, point) in visitedMap)
            deadStoneMap.TryAdd(key, point);
    }

    private void clearHistory()
    {
        toSearchStack.Clear();
        visitedMap.Clear();
    }
}
