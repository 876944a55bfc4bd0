using SgfTsumego;

namespace Tessaly.Tsumego;

// The grid shows only a window of the whole board.
public sealed partial class TsumegoBoard
{
    private const int FullSize = 19;

    protected override (bool Left, bool Right, bool Bottom, bool Top) OpenSides
    {
        get
        {
            GetTsumegoCropInfo(out int size, out _, out int startCol, out int startRow, out int endCol, out int endRow);
            return (startCol > 0, endCol < size - 1, startRow > 0, endRow < size - 1);
        }
    }

    /// <summary>Paints the star points that lie in the window. Only a board of 19 lines has any.</summary>
    public static void DrawTsumegoStarPointsToPixels(
        Color32[] pixels, int texW, int texH, (int X, int Y) startPx, (int X, int Y) gridStepPx,
        int fullBoardSize, int displayLineCnt, int cropStartCol, int cropStartRow, int lineThickness, Color32 color)
    {
        if (fullBoardSize != FullSize)
            return;
        var shown = StarPointsOf(FullSize)
            .Select(point => (X: point.X - cropStartCol, Y: point.Y - cropStartRow))
            .Where(point => Math.Min(point.X, point.Y) >= 0 && Math.Max(point.X, point.Y) < displayLineCnt);
        PaintStarPoints(pixels, texW, texH, startPx, gridStepPx, shown, lineThickness, color);
    }

    /// <summary>
    /// The large stones of a small window need more room around the grid. A window of even size, which shows a whole
    /// board of that size, takes the mean of the odd sizes around it.
    /// </summary>
    public override float GetBoardMarginRatio() => lineCnt % 2 == 0
        ? (WindowMarginRatioOf(lineCnt - 1) + WindowMarginRatioOf(lineCnt + 1)) / 2
        : WindowMarginRatioOf(lineCnt);

    private static float WindowMarginRatioOf(int lines) => lines switch
    {
        <= 3 => 0.315f,
        5 => 0.205f,
        7 => 0.105f,
        _ => MarginRatioOf(lines),
    };

    /// <summary>Where the window lies on the whole board. Rows count from the bottom.</summary>
    public void GetTsumegoCropInfo(
        out int fullBoardSize, out int displayLineCnt,
        out int cropStartCol, out int cropStartRow, out int cropEndCol, out int cropEndRow)
    {
        (fullBoardSize, displayLineCnt, cropStartCol, cropStartRow) = (FullSize, lineCnt, 0, 0);
        if (SgfProblem.Instance is { } problem)
        {
            fullBoardSize = problem.BoardSize > 0 ? problem.BoardSize : FullSize;
            displayLineCnt =
                Math.Clamp(problem.DisplayBoardSize > 0 ? problem.DisplayBoardSize : lineCnt, 1, fullBoardSize);
            cropStartCol = Math.Clamp(problem.CropStartCol, 0, fullBoardSize - displayLineCnt);
            cropStartRow = Math.Clamp(problem.CropStartRow, 0, fullBoardSize - displayLineCnt);
        }
        cropEndCol = cropStartCol + displayLineCnt - 1;
        cropEndRow = cropStartRow + displayLineCnt - 1;
    }

    protected override void DrawStarPoints(Color32[] pixels, int texW, int texH, (int X, int Y) start, (int X, int Y) step)
    {
        GetTsumegoCropInfo(out int size, out int lines, out int startCol, out int startRow, out _, out _);
        DrawTsumegoStarPointsToPixels(
            pixels, texW, texH, start, step, size, lines, startCol, startRow, lineThicknessPx, LineColor);
    }
}
