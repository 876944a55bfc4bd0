namespace Tessaly.Rules;

/// <summary>One stone placement.</summary>
[Serializable]
public sealed class Record(STONE stone, int seq, int x, int y)
{
    public STONE stone = stone;

    /// <summary>The move number, from 1. Handicap and setup stones have 0.</summary>
    public int seq = seq;

    public int x = x;
    public int y = y;

    /// <summary>The player's win rate in percent after this move; 0 until the engine has answered.</summary>
    public float winRate;

    /// <summary>The stones that this move captured; none when it captured nothing.</summary>
    public List<DeadRecord>? deadList;

    /// <summary>The colour's letter in engine queries.</summary>
    public static string getStoneChar(STONE stone) => stone == STONE.black ? "B" : "W";

    /// <summary>Notes the stones that this move captured. The ko test of the next move reads them.</summary>
    public void AddCaptures(IEnumerable<Stone> captured)
    {
        foreach (Record dead in captured.Select(deadStone => deadStone.record))
        {
            deadList ??= [];
            deadList.Add(new DeadRecord(dead.stone, dead.seq, dead.x, dead.y));
            MyDebug.Log($"add dead record. stone:{dead.stone} seq:{dead.seq} x{dead.x}, y{dead.y}");
        }
    }

    public Record Clone() => new(stone, seq, x, y)
    {
        winRate = winRate,
        deadList = deadList?.ConvertAll(dead => dead.Clone()),
    };

    public override string ToString() => $"Record: {stone} {seq} {x} {y} {string.Join(", ", deadList ?? [])}";
}
