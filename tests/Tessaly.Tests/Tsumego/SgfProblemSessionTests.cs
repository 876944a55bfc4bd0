/*
 * Plays problems through SgfProblemSession and checks its verdicts, hints and automatic replies.
 * The helpers name points by SGF letters: Play turns them into window coordinates for the session,
 * and Letters turns records back. The session keeps its place in the tree between calls, so the
 * order of Play and Reply matters. xUnit makes a new instance for each test case, which therefore
 * starts with an unplayed sample.
 */
using SgfTsumego;
using Tessaly.Rules;

namespace Tessaly.Tests.Tsumego;

public class SgfProblemSessionTests
{
    private const string Sample =
        "(;FF[4]GM[1]SZ[19]AB[fc][gc][hb][ic][jb][kc][lc][oe]AW[he][ib][jc][jd][kd][md][me][oc]" +
        "C[White to capture stones](;W[kb];B[ia](;W[lb]C[CHOICE];B[mc](;W[mb]C[CHOICE];B[nc]" +
        "(;W[nd]C[CHOICE];B[nb];W[ob];B[ma];W[ld]C[RIGHT])(;W[nb];B[nd]))(;W[nc];B[mb])(;W[nb];B[mb])(;W[ld];B[mb]))" +
        "(;W[mb];B[lb])(;W[mc];B[lb]))(;W[id];B[ia])(;W[mc];B[lb]))";

    private SgfProblemSession session = new(SgfProblemParser.Parse(Sample, 2));

    /// <summary>
    /// The stones and moves span columns 5 to 14, hence 10 used lines, and the window starts at (4,
    /// 6). The first hint, kb, is (10, 17) on the board and so (6, 11) in its record. Each answer
    /// on this line has a single reply in the tree, which makes the random pick predictable.
    /// </summary>
    [Fact]
    public void The_sample_is_hinted_answered_and_solved_along_its_main_line()
    {
        SgfProblem problem = session.Problem;
        Assert.Equal((13, 4, 6), (problem.DisplayBoardSize, problem.CropStartCol, problem.CropStartRow));
        Assert.Equal((5, 14, 14, 18), (problem.MinCol, problem.MaxCol, problem.MinRow, problem.MaxRow));
        Assert.Equal((SgfColor.White, 10), (problem.PlayerColor, problem.UsedLineCount));
        Assert.Equal("kb CorrectContinue, id Wrong, mc Wrong", Hints());
        Assert.Equal("Record: white -1 6 11 ", session.GetHintMoves(-1)[0].Record.ToString());

        foreach (var (move, reply) in new[] { ("kb", "ia"), ("lb", "mc"), ("mb", "nc"), ("nd", "nb"), ("ob", "ma") })
        {
            Assert.Equal(TsumegoPlayResult.CorrectContinue, Play(STONE.white, move));
            Assert.Equal(reply, Reply());
            Assert.False(session.IsSolved());
        }

        Assert.Equal("ld Solved", Hints());
        Assert.Equal(TsumegoPlayResult.CorrectSolved, Play(STONE.white, "ld"));
        Assert.Equal("", Hints());
    }

    /// <summary>
    /// The first two tries match no node, by point or by colour, so the session stays at the start.
    /// The third is in the tree without a right answer below it: the verdict is the same, but the
    /// session moves there.
    /// </summary>
    [Fact]
    public void A_wrong_move_is_followed_only_when_the_tree_holds_it()
    {
        Assert.Equal(TsumegoPlayResult.Wrong, Play(STONE.white, "ka"));
        Assert.Equal(TsumegoPlayResult.Wrong, Play(STONE.black, "kb"));
        Assert.Null(session.CurrentNode);

        Assert.Equal(TsumegoPlayResult.Wrong, Play(STONE.white, "id"));
        Assert.Equal("White (8, 15)", session.CurrentNode?.ToString());
    }

    /// <summary>
    /// Being solvable comes before being marked: in the third case bb is marked but leads nowhere,
    /// so cc is played. In the second, bb is right but unmarked and loses to cc and dd. In the
    /// last, the only right move belongs to the player's colour, so no reply is left.
    /// </summary>
    [Theory]
    [InlineData("(;W[bb]C[RIGHT])(;W[cc]C[RIGHT])(;W[dd])", "bb cc")]
    [InlineData("(;W[bb]C[RIGHT])(;W[cc]C[choice];B[ee]C[RIGHT])(;W[dd]C[CHOICE right])", "cc dd")]
    [InlineData("(;W[bb]C[CHOICE])(;W[cc]C[RIGHT])", "cc")]
    [InlineData("(;W[];B[bb]C[RIGHT])", "pass")]
    [InlineData("(;W[bb])(;B[cc]C[RIGHT])", "none")]
    public void Replies_keep_the_problem_solvable_and_prefer_marked_choices(string variations, string replies)
    {
        session = new SgfProblemSession(SgfProblemParser.Parse($"(;;B[aa]{variations})", 3));
        // Replies are random, so many attempts collect the possible ones. Between two equally
        // likely replies, 64 attempts would miss one with a chance of 2 in 2^64.
        SortedSet<string> seen = [];
        for (int attempt = 0; attempt < 64; attempt++)
        {
            session.Reset();
            Play(STONE.black, "aa");
            seen.Add(Reply());
        }

        Assert.Equal(replies, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(";B[aa]C[RIGHT];W[bb]", TsumegoPlayResult.CorrectSolved)]
    [InlineData(";B[aa];W[bb]C[RIGHT]", TsumegoPlayResult.CorrectContinue)]
    public void Either_side_can_reach_the_right_answer(string line, TsumegoPlayResult verdict)
    {
        session = new SgfProblemSession(SgfProblemParser.Parse($"(;{line})", 3));

        Assert.Equal(verdict, Play(STONE.black, "aa"));
        Reply();
        Assert.True(session.IsSolved());
    }

    /// <summary>
    /// The sample's window covers columns 4 to 16 and rows 6 to 18, so each point is just past one
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(17, 10)]
    [InlineData(10, 5)]
    [InlineData(10, 19)]
    public void A_stone_one_line_outside_the_window_has_no_record(int col, int row) =>
        Assert.Null(SgfRecordMapper.ToRecord(new SgfStone(SgfColor.Black, new(col, row)), session.Problem, 0));

    private TsumegoPlayResult Play(STONE color, string point)
    {
        var (x, y) = session.Problem.OriginalToDisplay(new SgfPoint(point[0] - 'a', 's' - point[1]));
        return session.PlayRecord(new Record(color, 1, x, y), out _);
    }

    private string Reply()
    {
        if (!session.TryPlayRandomChoiceAutoReply(out Record? reply, out _, seq: 2))
            return "none";

        return reply is null ? "pass" : Letters(reply);
    }

    private string Hints() =>
        string.Join(", ", session.GetHintMoves(-1).Select(hint => $"{Letters(hint.Record)} {hint.Type}"));

    private string Letters(Record record)
    {
        var (col, row) = session.Problem.DisplayToOriginal(new SgfPoint(record.x, record.y));
        return $"{(char)('a' + col)}{(char)('s' - row)}";
    }
}
