namespace SgfTsumego;

/// <summary>The verdict on a player's move.</summary>
public enum TsumegoPlayResult
{
    Wrong = 0,
    CorrectContinue = 1,
    CorrectSolved = 2,
}
