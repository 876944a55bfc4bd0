namespace Tessaly.Wire;

/// <summary>One candidate move.</summary>
public sealed class MoveInfo
{
    public double lcb;

    /// <summary>A point such as "D4", or "pass".</summary>
    public string move = "";

    public int order;
    public double prior;
    public double scoreLead;
    public double winrate;

    /// <summary>The expected variation, beginning with the move itself.</summary>
    public string[] pv = [];
}
