namespace SgfTsumego;

/// <summary>A point of a problem's board. Column 0 is the left line, and row 0 the bottom line.</summary>
public readonly record struct SgfPoint(int Col, int Row)
{
    public override string ToString() => $"({Col}, {Row})";
}
