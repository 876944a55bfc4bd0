namespace SgfTsumego;

/// <summary>A stone of a problem, on the whole board.</summary>
public sealed record SgfStone(SgfColor Color, SgfPoint Point);
