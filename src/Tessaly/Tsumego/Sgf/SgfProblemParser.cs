namespace SgfTsumego;

/// <summary>Turns an SGF text into a problem.</summary>
public static partial class SgfProblemParser
{
    public const int DefaultBoardSize = 19;

    /// <summary>Parses a problem. A setup point off the board is ignored, and such a move is a pass.</summary>
    /// <param name="sgf">The problem's text.</param>
    /// <param name="paddingLineCount">How many lines wider than the stones and moves the window is.</param>
    /// <exception cref="ArgumentException">The text is empty.</exception>
    /// <exception cref="FormatException">The text is not a problem.</exception>
    public static SgfProblem Parse(string? sgf, int paddingLineCount)
    {
        if (string.IsNullOrWhiteSpace(sgf))
            throw new ArgumentException("SGF data is empty.");

        SgfNode root = new MiniSgfParser(sgf).Parse() ?? throw new FormatException("SGF root node is null.");
        var problem = new SgfProblem { RawSgf = sgf, BoardSize = root.GetInt("SZ", DefaultBoardSize) };
        ApplyRootSetupProperties(root, problem);
        ParseMiniTree(root, problem, parentMove: null, SgfTreePath.Root);
        BuildDisplayInfo(problem, paddingLineCount);

        // "Cannot tell who moves first."
        if (!problem.TryGetFirstMoveColor(out problem.PlayerColor))
            throw new FormatException("첫 수 판단 불가");

        return problem;
    }

    private static void ParseMiniTree(SgfNode node, SgfProblem problem, SgfMoveNode? parentMove, SgfTreePath treePath)
    {
        // A node without a move is passed through: the moves below it hang on the nearest move above.
        if (ParseMiniMoveNode(node, problem, parentMove, treePath, nodeIndex: 0) is { } move)
        {
            (parentMove?.Children ?? problem.RootMoves).Add(move);
            parentMove = move;
        }

        for (int k = 0; k < node.Children.Count; k++)
            ParseMiniTree(node.Children[k], problem, parentMove, treePath.Then(k));
    }

    private static SgfMoveNode? ParseMiniMoveNode(
        SgfNode node, SgfProblem problem, SgfMoveNode? parentMove, SgfTreePath treePath, int nodeIndex)
    {
        if (node.OrderedProps.Find(property => property.Key is "B" or "W") is not { } move)
            return null;

        SgfColor color = move.Key == "B" ? SgfColor.Black : SgfColor.White;
        bool onBoard = TryParsePoint(move.Values.FirstOrDefault(""), problem.BoardSize, out SgfPoint point);
        return new SgfMoveNode(color, onBoard ? point : null, parentMove, treePath, nodeIndex)
        {
            Properties = node.Props,
            Comment = node.OrderedProps.FindLast(property => property is { Key: "C", Values.Count: > 0 })?.Values[0],
        };
    }

    private static bool TryParsePoint(string value, int boardSize, out SgfPoint point)
    {
        bool valid = value.Length == 2 && value.All(c => char.IsAsciiLetterLower(c) && c - 'a' < boardSize);

        // SGF counts rows from the top.
        point = valid ? new SgfPoint(value[0] - 'a', boardSize - 1 - (value[1] - 'a')) : default;
        return valid;
    }
}
