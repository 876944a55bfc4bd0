namespace Tessaly.Wire;

/// <summary>Asks for the problems of a rank.</summary>
public sealed class TsumegoProblemListRequest : SocketRequestBase
{
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
}

/// <summary>The ids of a rank's problems.</summary>
public sealed class TsumegoProblemListResponse : SocketResponseBase
{
    public List<int>? problemIds;
}
