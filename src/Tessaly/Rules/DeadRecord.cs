namespace Tessaly.Rules;

/// <summary>One captured stone.</summary>
[Serializable]
public sealed class DeadRecord(STONE stone, int seq, int x, int y)
{
    public STONE stone = stone;

    /// <summary>The number of the move that had placed it; 0 for a handicap stone.</summary>
    public int seq = seq;

    public int x = x;
    public int y = y;

    public DeadRecord Clone() => new(stone, seq, x, y);

    public override string ToString() => $"({stone} {seq} {x} {y})";
}
