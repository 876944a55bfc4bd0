namespace Tessaly.Rules;

// The rules of a move: captures, suicide and simple ko.
public sealed partial class GameInfo
{
    /// <summary>
    /// Plays a stone by the rules. When it stands, the stones it captured are off the map, counted, and listed in
    /// its <see cref="Stone.deadStoneList"/>; recording the move is left to <see cref="AddRecord"/>. A refused
    /// stone changes nothing.
    /// </summary>
    /// <param name="stone">A new stone.</param>
    /// <param name="lastRecord">The move before, for the ko test; with none, no move is refused as ko.</param>
    public PlaceResult Place(Stone stone, Record? lastRecord)
    {
        var (x, y) = (stone.record.x, stone.record.y);
        if (!IsOnBoard(x, y))
        {
            MyDebug.Log($"processDoStone fail x:{x}, y:{y}");
            return PlaceResult.OffBoard;
        }

        if (!isSpace(stone))
        {
            MyDebug.Log($"invalid position setStone, prev x:{x}, y:{y}");
            return PlaceResult.Occupied;
        }

        setStone(stone);
        List<Point> captured = [.. checkStone(stone).Values.Select(cell => new Point(cell.x - 1, cell.y - 1))];
        if (captured is [] && !isAvailableSpace(stone))
        {
            MyDebug.Log("prohibited position !!");
            setStoneSpace(stone);
            return PlaceResult.Suicide;
        }

        if (captured is [var only] && isSameShape(stone, only.x, only.y, lastRecord))
        {
            setStoneSpace(stone);
            return PlaceResult.Ko;
        }

        foreach (Point point in captured)
        {
            MyDebug.Log($"DEAD STONE. x:{point.x}, y:{point.y}");
            Capture(stone, getStoneMap(point.x, point.y)!);
            increaseAcquireStoneCnt(stone.record.stone);
        }

        return PlaceResult.Placed;
    }

    /// <summary>What a stone that is already on the map captures, in map coordinates (board index + 1).</summary>
    public OrderedDictionary<string, Point> checkStone(Stone stone) => new StoneCheck().checkStone(stoneMap, stone);

    /// <summary>Whether the group of a stone that is already on the map has a liberty.</summary>
    public bool isAvailableSpace(Stone stone) => new StoneCheck().isAvailableSpace(stoneMap, stone);

    /// <summary>Simple ko: whether a stone, capturing only the given point, undoes the move before it.</summary>
    public bool isSameShape(Stone stone, int dead_x, int dead_y, Record? lastRecord) =>
        lastRecord is { deadList: [var lastCapture] }
        && (lastCapture.x, lastCapture.y) == (stone.record.x, stone.record.y)
        && (lastRecord.x, lastRecord.y) == (dead_x, dead_y);

    /// <summary>
    /// Sets up an empty map from the rule's handicap and the recorded moves. The capture counts are left alone,
    /// because a loaded game brings its own.
    /// </summary>
    /// <returns>Every stone in the order placed, handicap stones first, each with the stones it captured.</returns>
    /// <exception cref="InvalidDataException">The records do not describe a game on this board.</exception>
    public List<Stone> Rebuild()
    {
        stoneMap = NewStoneMap(lineCnt);
        List<Stone> stones = Handicap.getHandiPoints(Rule.handicap, lineCnt).ConvertAll(record => new Stone(record));
        stones.ForEach(setStone);

        foreach (Record record in recordList)
        {
            var stone = new Stone(record);
            if (!(stone.IsBlack() || stone.IsWhite()) || !IsOnBoard(record.x, record.y) || !isSpace(stone))
                throw new InvalidDataException($"Move {record.seq} is not a stone on a free point of the board.");

            setStone(stone);
            stones.Add(stone);
            foreach (DeadRecord dead in record.deadList ?? [])
                Capture(stone, FindCaptured(dead, record));
        }

        return stones;
    }

    private Stone FindCaptured(DeadRecord dead, Record move)
    {
        Stone? found = IsOnBoard(dead.x, dead.y) ? getStoneMap(dead.x, dead.y) : null;
        if (found is null || found.record.seq != dead.seq || found.record.stone != move.stone.Opposite())
            throw new InvalidDataException($"Move {move.seq} captures a stone that was never played.");

        return found;
    }

    private void Capture(Stone captor, Stone dead)
    {
        captor.deadStoneList.Add(dead);
        setStoneSpace(dead);
    }
}
