/*
 * Plays problems by clicking points and buttons, and checks the rules of an attempt: whose turn it
 * is, which stones are accepted, what misses and hints cost, which sounds play and how the board
 * is drawn. Play opens a problem from SGF text, PlayProblemPoint clicks a point given by SGF
 * letters, and SolveProblem follows the answer tree to a right answer. A finished attempt is
 * replaced by a new TsumegoGameManager, so steps that end one are wrapped in UntilNextAttempt,
 * which waits for the new instance and the player's turn. Tests read game.Attempt afresh after
 * that.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Screens;
using Tessaly.Foundation.Sound;
using Tessaly.Tests.Support;
using Tessaly.Tsumego;
using Tessaly.Tsumego.Ranks;
using Tessaly.Tsumego.States;
using static Tessaly.Tsumego.TsumegoGameManager;

namespace Tessaly.Tests.Tsumego;

public sealed class ProblemPlayTests : ProblemTest
{
    [Fact]
    public void Every_shipped_problem_is_solved_by_clicks()
    {
        // A world of its own keeps the default server settings, so its ProblemsFolder is the
        // default one.
        using var world = new TestWorld();
        using var game = world.Launch().EnterLobby().OpenRankMenu();
        var ranks = TsumegoMenuManager.Instance!.rankDefinitions!;
        int files = Directory.GetFiles(world.ServerSettings.ProblemsFolder, "*.sgf", SearchOption.AllDirectories).Length;
        // A problem file that the server leaves out of its ranks would show here as a difference
        // in the sums.
        Assert.Equal(files, ranks.Sum(rank => rank.totalCount));

        foreach (var rank in ranks)
        {
            game.PlayRank(rank.rankValue);
            // Solving brings up another problem except for the last one, which ends in a message
            // and the menu. With three problems the loop runs for left = 3 and 2, and the third is
            // solved after it.
            for (int left = rank.totalCount; left > 1; left--)
                game.UntilNextAttempt(game.SolveProblem);
            game.SolveProblem();
            game.UntilPopup("tsumego_solved_all_problems_for_current_rank");
            game.UntilRankMenu().DismissPopups();
            Assert.Equal(
                $"{rank.totalCount} / {rank.totalCount} | {rank.totalCount} | 0 | 0 | 0", game.RankTally(rank.rankValue));
        }
    }

    [Fact]
    public void Stars_follow_the_misses_and_outlive_a_restart()
    {
        var game = Play(Captures(8));
        // The misses fall on problems 1 to 5 in turn. A miss brings the same problem back, hence
        // the check on the id, and only the right answer moves on.
        foreach (int misses in (int[])[0, 1, 2, 3, 4])
        {
            int id = TsumegoGameStatus.currentProblemId;
            for (int miss = 0; miss < misses; miss++)
                Assert.Equal(id, game.UntilNextAttempt(() => game.PlayProblemPoint(miss == 0 ? "bb" : "cc")));
            game.UntilNextAttempt(game.SolveProblem);
        }
        // One hint and no miss on problem 6 earns one star, as four misses do. Problem 7 is
        // skipped and stored with none.
        game.ClickText("hint");
        game.UntilNextAttempt(game.SolveProblem);
        game.UntilNextAttempt(() => game.ClickText("skip"));

        Assert.Equal(["1:3", "2:3", "3:2", "4:2", "5:1", "6:1", "7:0"], StoredStars());
        // In the problem scene the first number is the place of the problem on screen, here the
        // eighth. The menu shows how many are done, so it says 7 for the same state.
        Assert.Equal("8 / 8 | 2 | 2 | 2 | 1", game.RankTally(Rank));
        game.ClickText("leave");
        Assert.Equal("7 / 8 | 2 | 2 | 2 | 1", game.UntilRankMenu().RankTally(Rank));
        Assert.Equal("7 / 8 | 2 | 2 | 2 | 1", OpenMenu().RankTally(Rank));
    }

    [Fact]
    public void The_fifth_three_star_answer_in_a_row_sounds_the_combo_and_one_miss_does_not_break_it()
    {
        var game = Play(Captures(7));
        game.UntilNextAttempt(game.SolveProblem);
        // The miss is on problem 2, which is then solved and still earns three stars. The streak
        // is therefore problems 1 to 5, and the combo replaces the right sound on the fifth.
        game.UntilNextAttempt(() => game.PlayProblemPoint("cc"));
        for (int i = 0; i < 5; i++)
            game.UntilNextAttempt(game.SolveProblem);

        Assert.Equal(
            ["right", "wrong", "right", "right", "right", "combo", "right"],
            game.PlayedSounds.Where(name => name is "right" or "wrong" or "combo"));
        // Six problems are solved, 1 to 6, with three stars each. The seventh stays open, so that
        // the sixth also has a next attempt to wait for.
        Assert.Equal(6 * 3, game.PlayedSounds.Count(name => name == "star"));
    }

    [Fact]
    public void Hints_cost_only_when_shown_and_the_cost_carries_over()
    {
        var game = Play(Capture);
        game.ClickText("hint");
        Assert.Equal([MyResource.hintSolvedSprite, MyResource.hintWrongSprite],
            game.Attempt.board.HintStoneList.Select(hint => hint.Sprite));
        // The button reads "erase" while hints are shown, and "hint" again once they are gone.
        game.ClickText("erase");
        Assert.Null(Scenes.Find("HintStone"));
        game.ClickText("hint");

        game.PressBack();
        game.UntilRankMenu().PlayRank(Rank);
        // The count was built up before leaving, so finding it here shows that it belongs to the
        // problem and not to the one visit.
        Assert.Equal(10, TsumegoGameStatus.answerAttemptCount);

        game.ClickText("hint");
        game.PlayProblemPoint("ab");
        Assert.Null(Scenes.Find("HintStone"));
        Assert.True(game.Shows(Words.Of("hint")));
    }

    [Fact]
    public void Refused_stones_and_clicks_during_the_reply_change_nothing()
    {
        var game = Play("(;SZ[19]AB[ba][ab];W[dd];B[cd];W[dc]C[RIGHT])");
        Assert.True(game.Shows(Words.Of("white_to_move")));
        // The first point is occupied. The second is the corner between the two black stones,
        // where a white stone would have no liberty. Neither costs an attempt.
        game.PlayProblemPoint("ba");
        game.PlayProblemPoint("aa");
        Assert.True(game.Attempt.IsPlayerTurn);

        game.PlayProblemPoint("dd");
        game.PlayProblemPoint("dc");
        foreach (string button in (string[])["hint", "skip", "leave"])
            game.ClickText(button);
        game.Run(game.Attempt.uiControl.OnClickTouchDropOnOff);

        // The state is checked first, because the clicks above prove nothing if the reply has
        // already come. The three stones are the two of the setup and White's own; the second
        // click added none.
        Assert.Equal(STATE_TSUMEGO_OPPONENT_TURN, game.Attempt.State.Value);
        Assert.Equal((3, 0, false),
            (game.Attempt.StoneList.Count, TsumegoGameStatus.answerAttemptCount, SaveData.TouchDropEnable));
        game.AssertProblemBoardShowsPosition();
    }

    /// <summary>
    /// A pass is a valid reply and hands the turn back, or ends the problem when it is marked
    /// RIGHT, as a stone does. A reply on the occupied point aa, or one by Black straight after
    /// Black's move, makes the answer invalid.
    /// </summary>
    [Theory]
    [InlineData(";W[];B[cc]C[RIGHT]", STATE_TSUMEGO_PLAYER_TURN)]
    [InlineData(";W[]C[RIGHT]", STATE_TSUMEGO_CORRECT_ANSWER)]
    [InlineData(";W[cc]C[RIGHT]", STATE_TSUMEGO_CORRECT_ANSWER)]
    [InlineData(";W[aa];B[cc]C[RIGHT]", STATE_TSUMEGO_INVALID_ANSWER)]
    [InlineData(";B[cc]C[RIGHT]", STATE_TSUMEGO_INVALID_ANSWER)]
    public void The_scripted_reply_decides_what_follows(string line, string state)
    {
        var game = Play($"(;SZ[19]AB[aa];B[bb]{line})");
        game.PlayProblemPoint("bb");
        game.Until(() => game.Attempt.CurrentStateName != STATE_TSUMEGO_OPPONENT_TURN);
        Assert.Equal(state, game.Attempt.CurrentStateName);
        if (state != STATE_TSUMEGO_INVALID_ANSWER)
            return;

        // Nothing here closes the message: another attempt begins by itself, and the broken reply
        // still counts as one attempt.
        game.UntilNextAttempt(() => game.UntilPopup("tsumego_invalid_answer"));
        Assert.Empty(game.Popups);
        Assert.Equal(1, TsumegoGameStatus.answerAttemptCount);
    }

    [Fact]
    public void A_ko_is_left_to_the_answer_tree()
    {
        // Black's cb captures bb, White retakes at bb at once and Black retakes at cb. The ko rule
        // forbids such immediate retaking, so the problem can be solved only if the tree decides.
        var game = Play("(;SZ[19]AB[ba][ab][bc]AW[ca][bb][db][cc];B[cb];W[bb];B[cb]C[RIGHT])");
        game.SolveProblem();
        game.Pass(0.5);
        Assert.Contains("capture", game.PlayedSounds);
    }

    [Fact]
    public void On_an_even_board_the_window_is_the_board_so_its_corner_stones_fit_and_are_captured()
    {
        var game = Play("(;SZ[8]AW[aa]AB[ba];B[ab];W[ee];B[aa]C[RIGHT])");
        Assert.Equal(8, game.Attempt.lineCnt);
        var wood = game.Attempt.board.ScreenRect;
        var stones = game.Attempt.board.Descendants().OfType<Image>().Where(image => image is { Name: "Stone" });
        // One pixel is taken off the far corner, so that a stone ending flush with the wood's edge
        // counts as inside.
        Assert.All(stones, stone => Assert.True(
            wood.Contains(stone.ScreenRect.Min) && wood.Contains(stone.ScreenRect.Max - Vector2.One),
            $"{stone.ScreenRect} lies within {wood}"));

        game.SolveProblem();
        game.Pass(0.5);
        Assert.Contains("capture", game.PlayedSounds);
    }

    [Fact]
    public void The_toggles_store_their_options_but_only_sound_switches_during_the_reply()
    {
        var game = Play("(;SZ[19]AB[dd];B[aa];W[bb];B[cc]C[RIGHT])");
        (string Toggle, string Explanation)[] options =
            [("TouchDropOnOffButton", "only_touch_drop"), ("AutoGoldOnOffButton", "auto_gold")];
        foreach (var (toggle, explanation) in options)
        {
            game.Click(toggle);
            game.UntilPopup(explanation);
            game.DismissPopups();
        }

        game.PlayProblemPoint("aa");
        game.Click("TouchDropOnOffButton");
        game.Click("AutoGoldOnOffButton");
        game.Click("SoundOnOffButton");
        // Reading the options back from storage shows what was saved. The first round turned both
        // on, and the clicks during the reply did not turn them off again.
        SaveData.LoadOption();
        Assert.Equal(
            (true, true, false), (SaveData.TouchDropEnable, SaveData.AutoGoldEnable, AudioManager.Instance.soundEnabled));

        var soundIcon = Scenes.Find<IconButton>("SoundOnOffButton")!.Icon;
        float faint = soundIcon.Color.A;
        // Turning sound on again in the settings must also reach the icon in the scene, which is
        // fainter while sound is off.
        ToggleSetting(game, "sound_off");
        Assert.True(soundIcon.Color.A > faint);
    }

    [Fact]
    public void In_preview_mode_a_click_only_chooses_the_point()
    {
        var game = Play(Capture);
        var turn = Scenes.Find<StateTsumegoPlayerTurn>()!;
        turn.touchDropEnable = false;
        // With no point chosen there is nothing to drop, so the call reports false.
        game.Run(() => Assert.False(turn.OnEventDropStone()));

        game.PlayProblemPoint("ab");
        Assert.True(game.Attempt.IsPlayerTurn && game.Attempt.board.IsActiveShadowStone());
        game.Run(() => turn.OnEventDropStone());
        Assert.Equal(STATE_TSUMEGO_CORRECT_ANSWER, game.Attempt.CurrentStateName);
    }

    /// <summary>
    /// With stones from aa to ii the window keeps the left and top edges, and the fourth and tenth
    /// lines cross in it at 2 × 2 = 4 star points. Around the centre it is cut on four sides and
    /// holds only the middle point. The open sides are named in the order of the sides array.
    /// </summary>
    [Theory]
    [InlineData(19, "aa", "ii", "right bottom", 4)]
    [InlineData(19, "hh", "ll", "left right bottom top", 1)]
    [InlineData(9, "aa", "ii", "", 0)]
    public void Lines_run_on_only_where_the_board_does(
        int size, string stone, string move, string openSides, int starPoints)
    {
        var game = Play($"(;SZ[{size}]AB[{stone}];B[{move}]C[RIGHT])");
        game.Resize(1080, 1920);
        var board = game.Attempt.board;
        int last = board.lineCnt - 1;
        bool Inked(int x, int y, int dx, int dy)
        {
            // Board positions are measured from the middle, so half the width of 1080 is added to
            // get a texture pixel.
            var pixel = board.GetBoardRectPosByBadukIndex(x, y) + new Vector2(540 + dx, 540 + dy);
            return board.boardLineTexture!.GetPixel((int)pixel.X, (int)pixel.Y).A > 0;
        }

        (string Name, bool Open)[] sides =
        [
            ("left", Inked(0, 1, -15, 0)), ("right", Inked(last, 1, 15, 0)),
            ("bottom", Inked(1, 0, 0, -15)), ("top", Inked(1, last, 0, 15)),
        ];
        var lines = Enumerable.Range(0, board.lineCnt);
        Assert.Equal(openSides, string.Join(' ', sides.Where(side => side.Open).Select(side => side.Name)));
        // Five pixels off a crossing both ways lies beside both lines, so only the dot of a star
        // point can have ink there.
        Assert.Equal(starPoints, lines.Sum(x => lines.Count(y => Inked(x, y, 5, 5))));
        game.AssertProblemBoardShowsPosition();
    }
}
