/*
 * Feeds SGF text to the reader at two levels and compares what comes out. MiniSgfParser gives a
 * tree of nodes, which Show prints in a compact form, while SgfProblemParser builds a problem with
 * stones, moves and a display window, or throws. Points are a column and a row counted from zero
 * with row 0 at the bottom, so aa on 19 lines is (0, 18).
 */
using SgfTsumego;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Tsumego;

public class SgfParserTests
{
    /// <summary>
    /// Braces hold children and angle brackets hold values, so AB&lt;&gt; has one empty value while
    /// a bare B has none. In the second case the empty variation is skipped and C becomes a sibling
    /// of B.
    /// </summary>
    [Theory]
    [InlineData("(;A;B(;C)(;D))(;E)", "A{B{C D}}")]
    [InlineData("(;A(;B)();C)", "A{B C}")]
    [InlineData("((;B[aa]))", null)]
    [InlineData(" (;GM[1]SZ[9", "GM<1>SZ<9>")]
    [InlineData("(;AB[aa] \n[bb]x1AB[];B)", "AB<aa,bb>AB<>{B}")]
    [InlineData(@"(;C[a\]b\\(;)]N[\", @"C<a]b\(;)>N<\>")]
    [InlineData("(;AddBlack[aa]\0W[bb];C)", "AB{C}")]
    public void The_reader_forgives_whatever_it_can(string text, string? tree) =>
        Assert.Equal(tree, new MiniSgfParser(text).Parse() is { } root ? Show(root) : null);

    /// <summary>
    /// The Korean message says that the first move can't be determined: one text has no move, the
    /// other opens with either colour.
    /// </summary>
    [Theory]
    [InlineData(" \n", "SGF data is empty.")]
    [InlineData(";B[aa]", "SGF must start with '('")]
    [InlineData("()", "SGF root node is null.")]
    [InlineData("(;AB[aa])", "첫 수 판단 불가")]
    [InlineData("(;(;B[aa])(;W[bb]))", "첫 수 판단 불가")]
    public void A_text_that_is_no_problem_says_why(string text, string message) =>
        Assert.Equal(message, Assert.ThrowsAny<Exception>(() => SgfProblemParser.Parse(text, 3)).Message);

    /// <summary>
    /// RIGHT lands on the last node, so the search from the first move has to go all the way down.
    /// The outer parenthesis is a level too, which makes MaxDepth - 1 repeats exactly MaxDepth.
    /// </summary>
    [Theory]
    [InlineData(";B[aa]", 1000)]
    [InlineData("(;B[aa]", 1000)]
    [InlineData("(;B[aa]", MiniSgfParser.MaxDepth - 1)]
    public void A_very_long_line_is_followed_to_its_end(string move, int count)
    {
        SgfProblem problem = SgfProblemParser.Parse($"(;{Repeat(move, count)}C[RIGHT]", 3);

        Assert.True(SgfProblemSession.ContainsRightNode(problem.RootMoves[0]));
    }

    /// <summary>
    /// A stack overflow would end the test process instead of throwing. A thousand nested
    /// variations pass in the test above, so in the third case it is the chained nodes that exceed
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData("(", 200_000)]
    [InlineData(";B[aa]", 200_000)]
    [InlineData("(;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;;", 1000)]
    public void Endless_nesting_or_chaining_is_an_ordinary_error(string piece, int count) =>
        Assert.Contains("too deeply", Assert.Throws<FormatException>(
            () => SgfProblemParser.Parse("(" + Repeat(piece, count), 3)).Message);

    /// <summary>
    /// A later property overrides an earlier one: in the second case aa turns white and moves to
    /// the end of the list. In the fourth, ii on nine lines is (8, 0), and a rectangle that reaches
    /// off the board adds nothing.
    /// </summary>
    [Theory]
    [InlineData("AB[bb:aa]", "Black(0, 17) Black(1, 17) Black(0, 18) Black(1, 18)")]
    [InlineData("AB[aa][bb]AW[aa]", "Black(1, 17) White(0, 18)")]
    [InlineData("AE[bb]AB[aa][bb]AE[aa]", "Black(1, 17)")]
    [InlineData("SZ[9]AW[ii][jj][][AA][a][aa:bb:cc][aa:zz]", "White(8, 0)")]
    [InlineData(@"SZ[19:19]C[AB[bb\];]AW[ss];AB[aa]", "White(18, 0)")]
    public void The_root_sets_up_stones_in_the_order_written(string setup, string stones)
    {
        SgfProblem problem = SgfProblemParser.Parse($"(;{setup};B[cc])", 3);
        var fromRawText = new SgfProblem { BoardSize = problem.BoardSize };
        SgfProblemParser.ParseInitialStonesFromRootRawSgf(problem.RawSgf, fromRawText);

        Assert.Equal(stones, string.Join(' ', problem.InitialStones.Select(stone => $"{stone.Color}{stone.Point}")));
        Assert.Equal(problem.InitialStones, fromRawText.InitialStones);
    }

    [Fact]
    public void A_point_list_that_fills_the_board_many_times_over_leaves_one_stone_on_each_point()
    {
        string sgf = LargeProblems.FullBoardSetup();
        SgfProblem problem = SgfProblemParser.Parse(sgf, 3);
        var fromRawText = new SgfProblem { BoardSize = problem.BoardSize };
        SgfProblemParser.ParseInitialStonesFromRootRawSgf(sgf, fromRawText);

        var black =
            from row in Enumerable.Range(0, 19)
            from col in Enumerable.Range(0, 19)
            where (col, row) is not ((0, 18) or (9, 9))
            select $"Black({col}, {row})";
        Assert.Equal([.. black, "White(9, 9)"], problem.InitialStones.Select(stone => $"{stone.Color}{stone.Point}"));
        Assert.Equal(problem.InitialStones, fromRawText.InitialStones);
    }

    [Fact]
    public void A_deep_line_with_thousands_of_variations_is_read_whole()
    {
        SgfProblem problem = SgfProblemParser.Parse(LargeProblems.DeepTree(), 3);

        SgfMoveNode move = Assert.Single(problem.RootMoves);
        // The first root move is depth 1, so Line - 1 steps lead to the move that holds the
        // variations.
        for (int depth = 1; depth < LargeProblems.Line; depth++)
            move = Assert.Single(move.Children);
        int last = LargeProblems.Variations - 1;
        Assert.Equal([.. Enumerable.Repeat(false, last), true], move.Children.Select(next => next.IsRight));
        Assert.Equal([.. Enumerable.Repeat(0, LargeProblems.Line), last], move.Children[last].TreePath);
        Assert.True(SgfProblemSession.ContainsRightNode(problem.RootMoves[0]));
    }

    /// <summary>
    /// In the first case aa and fg cover rows 12 to 18. Two spare lines on each side make 11, but
    /// starting at row 10 would run past row 18, so the window starts at 8.
    /// </summary>
    [Theory]
    [InlineData("AB[aa];B[fg]", 11, 0, 8)] // Pushed back onto the board.
    [InlineData("AB[hh];B[mj]", 9, 6, 6)] // The odd spare line goes to the high side.
    [InlineData("AB[aa];B[bb];W[ss]", 19, 0, 0)]
    [InlineData("SZ[8]AB[aa];B[hh]", 8, 0, 0)] // An even board that the window fills.
    [InlineData("SZ[10]AB[aa];B[gg]", 10, 0, 0)]
    [InlineData("SZ[10]AB[aa];B[ee]", 9, 0, 1)]
    [InlineData(";B[tt]", 7, 0, 0)]
    public void The_window_holds_every_stone_and_move_with_a_margin(string body, int lines, int col, int row)
    {
        SgfProblem problem = SgfProblemParser.Parse($"(;{body})", 3);

        Assert.Equal((lines, col, row), (problem.DisplayBoardSize, problem.CropStartCol, problem.CropStartRow));
    }

    /// <summary>
    /// White is taken from the node that holds both colours. The node without a move still takes a
    /// place in TreePath, hence [0, 0, 1]. The marker is found inside "brighter", and the bare C
    /// doesn't clear it.
    /// </summary>
    [Fact]
    public void Nodes_without_a_move_are_passed_through_and_the_last_comment_counts()
    {
        SgfProblem problem = SgfProblemParser.Parse("(;;W[aa]B[bb];C[RIGHT](;B[]C[no]C[brighter]C)(;B[cc]))", 3);

        SgfMoveNode first = Assert.Single(problem.RootMoves);
        Assert.Equal("White (0, 18)", first.ToString());
        Assert.Equal(["Black pass RIGHT", "Black (2, 16)"], first.Children.Select(move => move.ToString()));
        Assert.Equal([0, 0, 1], first.Children[1].TreePath);
    }

    private static string Repeat(string text, int count) => string.Concat(Enumerable.Repeat(text, count));

    private static string Show(SgfNode node) =>
        string.Concat(node.OrderedProps.Select(p => p.Key + (p.Values is [] ? "" : $"<{string.Join(',', p.Values)}>")))
        + (node.Children is [] ? "" : $"{{{string.Join(' ', node.Children.Select(Show))}}}");
}
