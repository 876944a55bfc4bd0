namespace SgfTsumego;

// The square window of the board that a problem is shown in.
public static partial class SgfProblemParser
{
    private const int EmptyDisplayBoardSize = 7;

    private static void BuildDisplayInfo(SgfProblem problem, int paddingLineCount)
    {
        List<SgfPoint> points = problem.InitialStones.ConvertAll(stone => stone.Point);
        AddMovePoints(problem.RootMoves, points);
        if (points.Count == 0)
        {
            problem.DisplayBoardSize = EmptyDisplayBoardSize;
            return;
        }

        problem.MinCol = points.Min(point => point.Col);
        problem.MaxCol = points.Max(point => point.Col);
        problem.MinRow = points.Min(point => point.Row);
        problem.MaxRow = points.Max(point => point.Row);
        problem.UsedLineCount = Math.Max(problem.MaxCol - problem.MinCol, problem.MaxRow - problem.MinRow) + 1;

        // Setting the lowest bit rounds up to an odd number of lines. The window never reaches past the board, so on an
        // even board that it fills it has an even number of lines.
        int display = Clamp((problem.UsedLineCount + paddingLineCount) | 1, 1, Math.Max(1, problem.BoardSize));
        problem.DisplayBoardSize = display;
        problem.CropStartCol = CalculateCropStart(problem.MinCol, problem.MaxCol, display, problem.BoardSize);
        problem.CropStartRow = CalculateCropStart(problem.MinRow, problem.MaxRow, display, problem.BoardSize);
    }

    private static void AddMovePoints(List<SgfMoveNode> nodes, List<SgfPoint> result)
    {
        foreach (SgfMoveNode node in nodes)
        {
            if (node.Point is { } point)
                result.Add(point);

            AddMovePoints(node.Children, result);
        }
    }

    /// <summary>Centres the window on the lines from min to max, then pushes it back onto the board.</summary>
    private static int CalculateCropStart(int min, int max, int displayBoardSize, int boardSize)
    {
        int spare = displayBoardSize - (max - min + 1);
        int room = boardSize - displayBoardSize;
        return Clamp(min - spare / 2, Math.Min(0, room), Math.Max(0, room));
    }

    private static int Clamp(int value, int min, int max) => value < min ? min : Math.Min(value, max);
}
