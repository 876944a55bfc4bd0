namespace SgfTsumego;

/// <summary>The colour of a stone or move of a problem.</summary>
public enum SgfColor
{
    Black = 0,
    White = 1,
}
