namespace Tessaly.Rules;

/// <summary>The summary stored beside a finished game.</summary>
[Serializable]
public sealed class GameMeta
{
    public DateTime startDate;
    public DateTime endDate;
    public Rule rule = new();

    /// <summary>The number of the last move.</summary>
    public int totalSeq;

    /// <summary>The final scores. A side that lost on time has -1.</summary>
    public float blackScore;
    public float whiteScore;
}
