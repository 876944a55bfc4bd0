namespace Tessaly.Tsumego;

/// <summary>A request to move within the solved problems. The value is the step.</summary>
public enum TsumegoSolvedNaviMode
{
    None = 0,
    Prev = -1,
    Next = 1,
    FastPrev = -5,
    FastNext = 5,
}
