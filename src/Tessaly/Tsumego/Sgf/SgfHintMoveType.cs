namespace SgfTsumego;

/// <summary>What playing a hinted move would lead to.</summary>
public enum SgfHintMoveType
{
    Solved = 0,
    CorrectContinue = 1,
    Wrong = 2,
}
