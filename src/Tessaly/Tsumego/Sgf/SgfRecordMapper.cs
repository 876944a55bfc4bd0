using Tessaly.Rules;

namespace SgfTsumego;

/// <summary>Converts between a problem's stones and the records of the board that shows its window.</summary>
public static class SgfRecordMapper
{
    /// <summary>The record of a stone in the coordinates of the window; none when it lies outside.</summary>
    public static Record? ToRecord(
        SgfStone? sgfStone, int boardSize, int displayBoardSize, int cropStartX, int cropStartY, int seq)
    {
        if (sgfStone is null)
            return null;

        int x = sgfStone.Point.Col - cropStartX;
        int y = sgfStone.Point.Row - cropStartY;
        bool inside = x >= 0 && x < displayBoardSize && y >= 0 && y < displayBoardSize;
        return inside ? new Record(ToStone(sgfStone.Color), seq, x, y) : null;
    }

    /// <summary>The record of a stone in a problem's own window; none when it lies outside.</summary>
    public static Record? ToRecord(SgfStone? sgfStone, SgfProblem problem, int seq) => ToRecord(
        sgfStone, problem.BoardSize, problem.DisplayBoardSize, problem.CropStartCol, problem.CropStartRow, seq);

    public static STONE ToStone(SgfColor color) => color == SgfColor.White ? STONE.white : STONE.black;

    public static SgfColor ToSgfColor(STONE stone) => stone switch
    {
        STONE.black => SgfColor.Black,
        STONE.white => SgfColor.White,
        _ => throw new ArgumentException("Record stone must be black or white."),
    };
}
