using Tessaly.Boards;
using Tessaly.Rules;

namespace Tessaly.Game;

/// <summary>The variations of the last next-move query, and the one chosen for replay.</summary>
public sealed class QueryVariation
{
    /// <summary>For each candidate, best first, its line as engine points; none where there is no candidate.</summary>
    public string[]?[] pvArray { get; } = new string[Board.QUERY_STONE_CNT][];

    /// <summary>The colour to move in the position that was asked about.</summary>
    public STONE nextStone { get; set; }

    public int selected { get; set; }

    public void InitPvArray()
    {
        selected = 0;
        Array.Clear(pvArray);
    }

    public bool HasPvArray() => pvArray[0] is not null;

    public string[]? GetSelectedArray() => pvArray[selected];
}
