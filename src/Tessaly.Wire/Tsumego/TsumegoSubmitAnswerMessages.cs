namespace Tessaly.Wire;

/// <summary>Records the stars earned for a problem.</summary>
public sealed class TsumegoSubmitAnswerRequest : SocketRequestBase
{
    public int problemId;
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
    public int starCount;
    public int prevStarCount;
}

/// <summary>Confirms that an answer is stored.</summary>
public sealed class TsumegoSubmitAnswerResponse : SocketResponseBase;
