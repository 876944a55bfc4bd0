namespace Tessaly.Wire;

/// <summary>One rank of problems.</summary>
public sealed class TsumegoRankDefinition
{
    public string genre = "";

    /// <summary>Also the localisation key of the unit's name.</summary>
    public string rankUnit = "";

    public int rankValue;
    public int totalCount;
    public int level;
}
