using Tessaly.Rules;

namespace SgfTsumego;

/// <summary>One move that the hint shows. Its record is in the coordinates of the window.</summary>
public sealed record SgfHintMove(SgfHintMoveType Type, Record Record, SgfMoveNode Node)
{
    public bool IsCorrect => Type is SgfHintMoveType.Solved or SgfHintMoveType.CorrectContinue;
}
