namespace Tessaly.Rules;

// What the moves alone cannot say about whose turn it is. None of it is a field, so the record files stay as they are.
public sealed partial class GameInfo
{
    /// <summary>The number of moves after which the engine passed; none if it has not passed since.</summary>
    private int? passedAfter;

    /// <summary>The engine passed after the last move, so the side that made it moves again.</summary>
    public bool PassFollows => passedAfter == recordList.Count;

    /// <summary>The player is still choosing the opening stones, which are the moves so far.</summary>
    public bool InOpening { get; set; }

    /// <summary>Notes a pass after the last move. The pass is not a move: the next move clears it.</summary>
    public void AddPass() => passedAfter = recordList.Count;

    private void ClearPass() => passedAfter = null;
}
