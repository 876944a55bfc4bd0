namespace Tessaly.Rules;

/// <summary>The outcome of a count. The "strong" values are sums of the engine's ownership values.</summary>
[Serializable]
public sealed class GameCountingResult
{
    public float blackScore;
    public float whiteScore;
    public float blackTotalStrong;
    public float whiteTotalStrong;
    public float blackStrong;
    public float whiteStrong;
    public float komi;
    public float blackAcquiredStoneCnt;
    public float whiteAcquiredStoneCnt;
}
