namespace Tessaly.Rules;

/// <summary>
/// One game: its position, moves and capture counts. A point's x counts columns from A, and its y counts rows
/// from the one with the highest number. The public fields, in this order, are what a record file holds.
/// </summary>
[Serializable]
public sealed partial class GameInfo(int lineCnt)
{
    public int lineCnt = lineCnt;
    public DateTime startDate;
    public Rule? rule;

    /// <summary>The moves in order. Handicap stones are not among them: they follow from the rule.</summary>
    public List<Record> recordList = [];

    /// <summary>The capture counts of black and of white.</summary>
    public TraceInfo[] traceInfo = [new(), new()];

    public GameCountingResult? countingResult;

    /// <summary>The engine's ownership values of the last count, row by row.</summary>
    public float[]? ownership;

    /// <summary>The rules of a game against the engine. A problem's board and a backup have none.</summary>
    public Rule Rule
    {
        get => rule ?? throw new InvalidOperationException("This game has no rule.");
        set => rule = value;
    }

    public int LineCnt { get => lineCnt; set => lineCnt = value; }

    public DateTime StartDate { get => startDate; set => startDate = value; }

    public List<Record> RecordList { get => recordList; set => recordList = value; }

    public GameCountingResult? CountingResult { get => countingResult; set => countingResult = value; }

    public float[]? Ownership { get => ownership; set => ownership = value; }

    /// <summary>
    /// The position, addressed [x + 1, y + 1]. A ring of wall stones gives every point four neighbours.
    /// </summary>
    public Stone?[,] stoneMap
    {
        // Made on first use, because a game read from a file learns its size only after it is created.
        get => field ??= NewStoneMap(lineCnt);
        private set;
    }

    public bool IsOnBoard(int x, int y) => x >= 0 && x < lineCnt && y >= 0 && y < lineCnt;

    /// <summary>The stone on a point, or none. One step outside the board stands the wall.</summary>
    public Stone? getStoneMap(int x, int y) => stoneMap[x + 1, y + 1];

    public bool isSpace(Stone stone) => getStoneMap(stone.record.x, stone.record.y) is null;

    /// <summary>Puts a stone on its point without asking the rules; a move goes through <see cref="Place"/>.</summary>
    public void setStone(Stone stone) => stoneMap[stone.record.x + 1, stone.record.y + 1] = stone;

    public void setStoneSpace(Stone stone) => stoneMap[stone.record.x + 1, stone.record.y + 1] = null;

    /// <summary>The number of stones that a colour has captured.</summary>
    public int getAcquireStoneCnt(STONE stone) => TraceOf(stone).acquireStoneCnt;

    public void increaseAcquireStoneCnt(STONE stone) => TraceOf(stone).acquireStoneCnt++;

    public void decreaseAcquireStoneCnt(STONE stone) => TraceOf(stone).acquireStoneCnt--;

    public Record? getLastRecord() => recordList.LastOrDefault();

    /// <summary>Appends a move that has been placed, with the stones it captured.</summary>
    public void AddRecord(Record record, IEnumerable<Stone> captured)
    {
        ClearPass();
        recordList.Add(record);
        record.AddCaptures(captured);
    }

    /// <summary>A copy of the position and the capture counts, and of nothing else.</summary>
    public GameInfo MakeBackup()
    {
        var backup = new GameInfo(lineCnt) { traceInfo = Array.ConvertAll(traceInfo, trace => trace.Clone()) };
        for (int x = 0; x < lineCnt + 2; x++)
        {
            for (int y = 0; y < lineCnt + 2; y++)
                backup.stoneMap[x, y] = stoneMap[x, y]?.Clone();
        }

        return backup;
    }

    /// <summary>Takes over a backup's position and counts. They are not copied, so a backup serves once.</summary>
    public void Restore(GameInfo game)
    {
        stoneMap = game.stoneMap;
        traceInfo = game.traceInfo;
    }

    private TraceInfo TraceOf(STONE stone) => traceInfo[(int)stone - 1];

    private static Stone?[,] NewStoneMap(int lineCnt)
    {
        var wall = new Stone(new Record(STONE.wall, 0, 0, 0));
        int last = lineCnt + 1;
        var map = new Stone?[last + 1, last + 1];
        for (int i = 0; i <= last; i++)
            map[i, 0] = map[i, last] = map[0, i] = map[last, i] = wall;

        return map;
    }
}
