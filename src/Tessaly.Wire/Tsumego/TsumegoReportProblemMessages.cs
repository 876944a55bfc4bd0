namespace Tessaly.Wire;

/// <summary>Reports a faulty problem.</summary>
public sealed class TsumegoReportProblemRequest : SocketRequestBase
{
    public int problemId;
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
    public string category = "";
}

/// <summary>Confirms that a report is stored.</summary>
public sealed class TsumegoReportProblemResponse : SocketResponseBase;
