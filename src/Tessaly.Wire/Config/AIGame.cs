namespace Tessaly.Wire;

/// <summary>Price and engine effort of the seventh sub-level.</summary>
public sealed class AIGame
{
    public int gold;
    public int maxVisits;
    public int maxTime;
}
