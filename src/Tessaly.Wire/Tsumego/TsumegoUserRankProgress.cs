namespace Tessaly.Wire;

/// <summary>How many of a rank's problems a player has solved, by stars.</summary>
public sealed class TsumegoUserRankProgress
{
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
    public int star0Count;
    public int star1Count;
    public int star2Count;
    public int star3Count;
    public int lastProblemId;
}
