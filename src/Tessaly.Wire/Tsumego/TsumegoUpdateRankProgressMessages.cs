namespace Tessaly.Wire;

/// <summary>Records the stars of the problem played last.</summary>
public sealed class TsumegoUpdateRankProgressRequest : SocketRequestBase
{
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
    public int starCount;
    public int lastProblemId;
}

/// <summary>The rank's progress after the update.</summary>
public sealed class TsumegoUpdateRankProgressResponse : SocketResponseBase
{
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
    public int star1Count;
    public int star2Count;
    public int star3Count;
    public int lastProblemId;
}
