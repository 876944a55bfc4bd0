namespace Tessaly.Wire;

/// <summary>Reports a faulty problem.</summary>
public sealed class TsumegoReportProblemRequest : SocketRequestBase
{
    /// <summary>What a report can say is wrong; each is also the key of its text in the game.</summary>
    public static readonly IReadOnlyList<string> Categories =
    [
        "report_problem_wrong_answer",
        "report_problem_wrong_placement",
        "report_problem_wrong_sequence",
        "report_problem_wrong_level",
        "report_problem_duplicated",
        "report_problem_etc",
    ];

    public int problemId;
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
    public string category = "";
}

/// <summary>Confirms that a report is stored.</summary>
public sealed class TsumegoReportProblemResponse : SocketResponseBase;
