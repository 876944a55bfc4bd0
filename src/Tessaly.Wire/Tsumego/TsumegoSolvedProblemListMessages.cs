namespace Tessaly.Wire;

/// <summary>Asks for the problems of a rank that the player has solved.</summary>
public sealed class TsumegoSolvedProblemListRequest : SocketRequestBase
{
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;

    /// <summary>Only those solved with this many stars; -1 for all.</summary>
    public int starCount;
}

/// <summary>The solved problems.</summary>
public sealed class TsumegoSolvedProblemListResponse : SocketResponseBase
{
    /// <summary>Rows of a problem id and the Unix seconds of its last solve.</summary>
    public List<List<long>>? problemIdStars;
}
