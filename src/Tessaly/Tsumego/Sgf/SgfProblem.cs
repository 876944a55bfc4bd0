namespace SgfTsumego;

/// <summary>A parsed problem: its setup, its answer tree, and the square window of the board that shows them.</summary>
public sealed class SgfProblem
{
    private static SgfProblem? instance;

    public string RawSgf = "";
    public int BoardSize;

    /// <summary>The number of lines of the window: odd, unless it is a whole board of an even size.</summary>
    public int DisplayBoardSize;

    /// <summary>The larger of the column span and the row span of all stones and moves.</summary>
    public int UsedLineCount;

    public int MinCol;
    public int MaxCol;
    public int MinRow;
    public int MaxRow;

    /// <summary>The board point that is the window's (0, 0).</summary>
    public int CropStartCol;
    public int CropStartRow;

    public List<SgfStone> InitialStones = [];

    /// <summary>The possible first moves.</summary>
    public List<SgfMoveNode> RootMoves = [];

    public SgfColor PlayerColor;

    /// <summary>The problem being played.</summary>
    public static SgfProblem? Instance { get => instance; set => instance = value; }

    public SgfPoint OriginalToDisplay(SgfPoint point) => new(point.Col - CropStartCol, point.Row - CropStartRow);

    public SgfPoint DisplayToOriginal(SgfPoint point) => new(point.Col + CropStartCol, point.Row + CropStartRow);

    public bool IsOriginalPointInsideDisplay(SgfPoint point)
    {
        var (col, row) = OriginalToDisplay(point);
        return col >= 0 && col < DisplayBoardSize && row >= 0 && row < DisplayBoardSize;
    }

    /// <summary>False when there is no first move, or there are first moves of both colours.</summary>
    public bool TryGetFirstMoveColor(out SgfColor color)
    {
        color = RootMoves.FirstOrDefault()?.Color ?? SgfColor.Black;
        return RootMoves.DistinctBy(move => move.Color).Count() == 1;
    }
}
