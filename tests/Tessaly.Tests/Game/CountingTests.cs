/*
 * Checks the count of a 9-line game from the engine's ownership map to the text the player reads
 * and the record left on disk. Scene tests play through App against a scripted Engine, so an
 * answer or failure has to be scripted before the step that asks for it. Wording tests skip the
 * board and hand GameCountingResult values, some from the shared Counts table, straight to
 * ResultWording. The last tests make the engine, the connection or the file system fail, and check
 * which state, pop-up and files remain.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Rules.Files;
using Tessaly.Wire;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class CountingTests : GameSceneTest
{
    /// <summary>
    /// Read afresh at each call: five marks lie on this layer while the estimate is open, none once
    /// it is closed.
    /// </summary>
    private int Dots => App.Manager.board.calculateLayerRt.Children.Count;

    /// <summary>
    /// Black's 3 are A1 (0.51, over the bound) and 2 for the dead White stone on J9; the stone
    /// captured on A1 during play adds 1. White has J1 and the komi. C1 at exactly 0.5 and E5 at
    /// 0.1 towards White are only likely, so the open area is 0.5 / (0.5 + 0.1) = 83.3% Black's,
    /// and in all 4.5 - 7.6 = -3.1.
    /// </summary>
    [Fact]
    public void A_count_weighs_sure_points_unsure_points_and_dead_stones()
    {
        PlayToFirstCapture();
        Dictionary<string, float> owned = new()
        {
            ["A1"] = 0.51f, // sure
            ["C1"] = 0.5f, // on the bound, so unsure
            ["J1"] = -1,
            ["A2"] = 1, // alive, and worth nothing
            ["J9"] = 0.9f, // surely dead
            ["E5"] = -0.1f, // perhaps dead
        };
        var game = App.Manager.Game;
        // Positive values lean to Black and negative ones to White; a point missing from the table
        // reads as 0, which is nobody's.
        Engine.Ownership = (x, y) => owned.GetValueOrDefault(game.ToKatagoPoint(x, y));

        App.Buy("mid_counting");
        App.UntilPopup("open_yours", "83.3%");
        // Has to come before ReadPopup, which closes the estimate and so clears the marks. The
        // five are A1, C1, J1, J9 and E5; the living stone on A2 gets none.
        Assert.Equal(5, Dots);
        Assert.Equal(
            "Black: 3 + 1 captured = 4 sure, +0.5 likely\nWhite: 1 + 6.5 komi = 7.5 sure, +0.1 likely\n"
            + "On sure points you trail by 3.5 points; 83.3% of the open area leans your way.\n"
            + "In all, you are about 3.1 points behind.",
            ReadPopup());
        Assert.Equal((STATE_PLAYER_TURN, 0), (App.State, Dots));

        // The ownership is the same, but the final count drops what is merely likely: 7.5 - 4 =
        // 3.5.
        AskForFinalCount();
        Assert.Equal(
            "Black: 3 + 1 captured = 4 points\nWhite: 1 + 6.5 komi = 7.5 points\nEngine (White) won by 3.5 points",
            ReadPopup());
        App.UntilScene(InitManager.LOBBY_SCENE);
        var (stored, meta) = OnlyStoredGame();
        // The stored scores are totals, with captures and komi already in them (3 + 1 and 1 +
        // 6.5), whereas blackScore and whiteScore of a GameCountingResult hold board points alone.
        // The map has one value for each of the 9 × 9 points.
        Assert.Equal((4, 7.5f, 6, 81), (meta.blackScore, meta.whiteScore, meta.totalSeq, stored.ownership!.Length));
        Assert.Equal(2.91f, stored.countingResult!.blackTotalStrong, 0.001f);
        Assert.Equal(1.2f, stored.countingResult.whiteTotalStrong, 0.001f);
        Assert.False(HasUnfinishedGame);
    }

    /// <summary>
    /// The player's share is their own likely points over both sides' together: 3 / (1 + 3) = 75%
    /// for White. With 0 and 0 there is nothing to divide by, hence a wording of its own. 1000.5 /
    /// 2000.5 is 50.01%, which shows as 50% and so must read as an even split for either colour.
    /// Scores and komi stay 0 to keep the sure points level.
    /// </summary>
    [Fact]
    public void The_standing_speaks_for_the_player()
    {
        // App launches on first use, so this step brings the game up before ResultWording is asked
        // for its texts.
        App.Step();
        (float Black, float White, STONE Player, string Words)[] cases =
        [
            (0, 0, STONE.white, "nothing is left open."),
            (2, 2, STONE.black, "the open area is split evenly (50% each way)."),
            (1000.5f, 1000, STONE.black, "the open area is split evenly (50% each way)."),
            (1000.5f, 1000, STONE.white, "the open area is split evenly (50% each way)."),
            (0, 3, STONE.black, "only 0% of the open area leans your way."),
            (1, 3, STONE.white, "75% of the open area leans your way."),
        ];
        foreach (var (black, white, player, words) in cases)
        {
            var count = new GameCountingResult { blackStrong = black, whiteStrong = white };
            Assert.Contains("\nOn sure points you are level; " + words + "\n", ResultWording.Estimate(count, player));
        }
        // A total of exactly 1 takes the singular, and equal totals name no winner.
        Assert.Equal(
            "Black: 1 point\nWhite: 1 point\nDraw",
            ResultWording.FinalCount(new() { blackScore = 1, whiteScore = 1 }, STONE.black));
    }

    /// <summary>
    /// The last line adds the likely points to each side's sure total, as they are shown, so that the player can
    /// check it against the lines above.
    /// </summary>
    [Fact]
    public void The_estimate_ends_with_where_the_player_stands_in_all()
    {
        // Each likely part is rounded to one decimal before the sum. For Counts[3] that gives
        // Black 32.3 and White 9 + 6.5 + 19.4 = 34.9, which is 2.6 apart; the unrounded 32.34 and
        // 34.88 would give 2.5. Changing the player changes only the direction, and a difference
        // of 0 has none.
        App.Step();
        (GameCountingResult Count, STONE Player, string Words)[] cases =
        [
            (Counts[3].Count, STONE.black, "you are about 2.6 points behind."),
            (Counts[3].Count, STONE.white, "you are about 2.6 points ahead."),
            // Behind on sure points, ahead in all.
            (new() { blackScore = 5, komi = 6.5f, blackStrong = 3.2f, whiteStrong = 0 }, STONE.black, "you are about 1.7 points ahead."),
            (new() { blackScore = 1, whiteScore = 3, whiteAcquiredStoneCnt = 2, whiteStrong = 1.04f }, STONE.white, "you are about 5 points ahead."),
            (new() { blackScore = 2, whiteScore = 1, blackStrong = 1.5f, whiteStrong = 1.5f }, STONE.white, "you are about 1 point behind."),
            (new() { blackScore = 10, whiteScore = 3, komi = 6.5f, blackStrong = 1, whiteStrong = 1.5f }, STONE.black, "it is about even."),
            // 0.08 ahead unrounded, but the lines show 1 sure point for Black against 1 likely point for White.
            (new() { blackScore = 1, blackStrong = 0.04f, whiteStrong = 0.96f }, STONE.black, "it is about even."),
            (new() { blackScore = 7 }, STONE.white, "you are about 7 points behind."),
        ];
        Assert.All(cases, @case =>
            Assert.EndsWith("\nIn all, " + @case.Words, ResultWording.Estimate(@case.Count, @case.Player)));
    }

    /// <summary>
    /// In every language: the sure points with what adds to them, what leans each way, and the margin as that
    /// language's players write it, with its own word for a half point.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wordings))]
    public void A_count_reads_as_players_of_each_language_write_it(
        SystemLanguage language, int fixture, string estimate, string final)
    {
        // The language is set before the LocalizationManager is built, and the instance is dropped
        // because only the effect of its constructor is wanted: the assertions below read the
        // texts of the new language.
        App.Run(() =>
        {
            (SaveData.Lang, SaveData.PrevSystemLang) = ((int)language, -1);
            SaveData.SaveOption();
            _ = new LocalizationManager();
        });
        var (count, player) = Counts[fixture];
        Assert.Equal(estimate, ResultWording.Estimate(count, player));
        Assert.Equal(final, ResultWording.FinalCount(count, player));
    }

    // 0: captures and komi; 1: sure points behind while the open area leans the player's way; 2: half a point;
    // 3: early in a game on 19 × 19, far behind on sure points and close in all.
    private static readonly (GameCountingResult Count, STONE Player)[] Counts =
    [
        (new() { blackScore = 3, whiteScore = 1, blackAcquiredStoneCnt = 1, komi = 6.5f, blackStrong = 0.5f, whiteStrong = 0.1f }, STONE.black),
        (new() { blackScore = 30, whiteScore = 12, komi = 6.5f, blackStrong = 1.5f, whiteStrong = 8.5f }, STONE.white),
        (new() { blackScore = 8, whiteScore = 1, komi = 6.5f }, STONE.black),
        (new() { whiteScore = 9, komi = 6.5f, blackStrong = 32.34f, whiteStrong = 19.38f }, STONE.black),
    ];

    /// <summary>
    /// The number in each row is an index into Counts, which also settles the player's side, so the
    /// two tables must change together. For index 1 the player is White: 18.5 against 30 is 11.5
    /// behind, 8.5 / 10 is 85%, and 27 against 31.5 leaves 4.5. Outside English, totals and margins
    /// use the half-point word (7目半), while likely points keep their decimal (0.5目), as does a
    /// margin of 3.1. Likely points of 0 are left out of their line.
    /// </summary>
    public static TheoryData<SystemLanguage, int, string, string> Wordings => new()
    {
        {
            SystemLanguage.English, 1,
            "Black: 30 sure, +1.5 likely\nWhite: 12 + 6.5 komi = 18.5 sure, +8.5 likely\n"
                + "On sure points you trail by 11.5 points; 85% of the open area leans your way.\n"
                + "In all, you are about 4.5 points behind.",
            "Black: 30 points\nWhite: 12 + 6.5 komi = 18.5 points\nEngine (Black) won by 11.5 points"
        },
        {
            SystemLanguage.English, 2,
            "Black: 8 sure\nWhite: 1 + 6.5 komi = 7.5 sure\nOn sure points you lead by 0.5 points; nothing is left open.\n"
                + "In all, you are about 0.5 points ahead.",
            "Black: 8 points\nWhite: 1 + 6.5 komi = 7.5 points\nYou (Black) won by 0.5 points"
        },
        {
            SystemLanguage.Japanese, 0,
            "黒：確定地3目＋アゲハマ1＝4目、見込み＋0.5目\n白：確定地1目＋コミ6目半＝7目半、見込み＋0.1目\n"
                + "確定地では3目半足りません。未確定の所の83.3%があなた寄り。\n"
                + "見込みも含めると約3.1目足りません。",
            "黒：地3目＋アゲハマ1＝4目\n白：地1目＋コミ6目半＝7目半\nエンジン（白）の3目半勝ち"
        },
        {
            SystemLanguage.Japanese, 2,
            "黒：確定地8目\n白：確定地1目＋コミ6目半＝7目半\n確定地では半目リード。未確定の所はもうありません。\n"
                + "見込みも含めると約半目リード。",
            "黒：地8目\n白：地1目＋コミ6目半＝7目半\nあなた（黒）の半目勝ち"
        },
        {
            SystemLanguage.Korean, 1,
            "흑: 확정 30집, 그 밖에 예상 1.5집\n백: 확정 12집 + 덤 6집반 = 18집반, 그 밖에 예상 8.5집\n"
                + "확정된 집만 세면 11집반 뒤집니다. 미확정 지역의 85%는 내 쪽으로 기울어 있습니다.\n"
                + "예상 집까지 더하면 약 4집반 뒤집니다.",
            "흑: 30집\n백: 12집 + 덤 6집반 = 18집반\n엔진(흑) 11집반승"
        },
        {
            SystemLanguage.Korean, 2,
            "흑: 확정 8집\n백: 확정 1집 + 덤 6집반 = 7집반\n확정된 집만 세면 반집 앞섭니다. 미확정 지역은 남아 있지 않습니다.\n"
                + "예상 집까지 더하면 약 반집 앞섭니다.",
            "흑: 8집\n백: 1집 + 덤 6집반 = 7집반\n나(흑) 반집승"
        },
        {
            SystemLanguage.Korean, 3,
            "흑: 확정 0집, 그 밖에 예상 32.3집\n백: 확정 9집 + 덤 6집반 = 15집반, 그 밖에 예상 19.4집\n"
                + "확정된 집만 세면 15집반 뒤집니다. 미확정 지역의 62.5%는 내 쪽으로 기울어 있습니다.\n"
                + "예상 집까지 더하면 약 2.6집 뒤집니다.",
            "흑: 0집\n백: 9집 + 덤 6집반 = 15집반\n엔진(백) 15집반승"
        },
        {
            SystemLanguage.ChineseSimplified, 0,
            "黑棋：确定3目＋提子1＝4目，另有潜力0.5目\n白棋：确定1目＋贴6目半＝7目半，另有潜力0.1目\n"
                + "只算确定的目数，你落后3目半；未定区域的83.3%倾向于你。\n"
                + "加上潜力，你大约落后3.1目。",
            "黑棋：3目＋提子1＝4目\n白棋：1目＋贴6目半＝7目半\n引擎（白棋）胜3目半"
        },
        {
            SystemLanguage.ChineseSimplified, 2,
            "黑棋：确定8目\n白棋：确定1目＋贴6目半＝7目半\n只算确定的目数，你领先半目；已没有未定区域。\n"
                + "加上潜力，你大约领先半目。",
            "黑棋：8目\n白棋：1目＋贴6目半＝7目半\n你（黑棋）胜半目"
        },
        {
            SystemLanguage.ChineseTraditional, 1,
            "黑棋：確定30目，另有潛力1.5目\n白棋：確定12目＋貼6目半＝18目半，另有潛力8.5目\n"
                + "只算確定的目數，你落後11目半；未定區域的85%傾向於你。\n"
                + "加上潛力，你大約落後4目半。",
            "黑棋：30目\n白棋：12目＋貼6目半＝18目半\n引擎（黑棋）勝11目半"
        },
        {
            SystemLanguage.ChineseTraditional, 2,
            "黑棋：確定8目\n白棋：確定1目＋貼6目半＝7目半\n只算確定的目數，你領先半目；已沒有未定區域。\n"
                + "加上潛力，你大約領先半目。",
            "黑棋：8目\n白棋：1目＋貼6目半＝7目半\n你（黑棋）勝半目"
        },
    };

    [Theory]
    [InlineData("find_best_drop_variation")]
    [InlineData("mid_counting")]
    [InlineData("end_counting")]
    public void An_answer_that_fails_or_is_lost_returns_to_the_players_turn(string button)
    {
        App.StartNewGame();
        Engine.WillFail();
        App.Buy(button);
        ClosePopup("engine_error");
        Assert.Equal(STATE_PLAYER_TURN, App.State);

        // AskInVain returns once the engine has the question, so the connection drops with the
        // answer still owed. The release comes before the reconnect, while no connection is there
        // to carry that answer.
        AskInVain(() => App.Buy(button));
        DropConnection();
        Engine.Release();
        Reconnect();
        // No state may be left pending, and the move that follows shows that the turn can really
        // be played.
        Assert.Equal((STATE_PLAYER_TURN, null), (App.State, App.Manager.PeekState()));
        App.Play("E5");
        App.AssertInStep();
    }

    [Fact]
    public void A_declined_or_incomplete_final_count_leaves_the_game_as_it_was()
    {
        App.StartNewGame();
        App.Click("end_counting");
        App.ClickText("cancel");
        Assert.Null(App.Manager.PeekState());

        // One value short of the 81 points of the board: the answer arrives but cannot be counted,
        // so the turn comes back and no .meta file is written.
        Engine.WillAnswer(new KatagoPacket { ownership = new float[80] });
        AskForFinalCount();
        ClosePopup("engine_error");
        Assert.Equal(STATE_PLAYER_TURN, App.State);
        Assert.Empty(Directory.GetFiles(World.Folder, "*.meta"));
    }

    [Fact]
    public void A_record_stored_in_the_same_second_as_another_does_not_replace_it()
    {
        App.StartNewGame();
        // A record's name is made from the game type and the time, so the clock is held to make
        // the name computed here the one the game will want too.
        App.HoldClockWhile = () => true;
        string earlier = Path.Combine(World.Folder, RecordFile.FinishedName(GAME_TYPE.FULL, Time.Now) + ".dat");
        File.WriteAllText(earlier, "an earlier game");

        AskForFinalCount();
        App.UntilPopup("side_color", Words.Of("enemy_name"), Words.Of("white"));
        Assert.Equal("an earlier game", File.ReadAllText(earlier));
        // OnlyStoredGame finds the single .meta file and loads the .dat beside it. The planted
        // file is plain text without a .meta, so a loaded ownership map shows that the new record
        // took another name.
        Assert.NotNull(OnlyStoredGame().Game.Ownership);
    }

    [Fact]
    public void A_record_that_cannot_be_written_leaves_no_half_and_keeps_the_unfinished_game()
    {
        App.StartNewGame();
        App.HoldClockWhile = () => true;
        string stem = Path.Combine(World.Folder, RecordFile.FinishedName(GAME_TYPE.FULL, Time.Now));
        // A directory under this name makes writing the .meta file fail while the path of the .dat
        // stays free, which is how half a record could come about.
        Directory.CreateDirectory(stem + ".meta");

        AskForFinalCount();
        ClosePopup("save_record_fail");
        Assert.False(File.Exists(stem + ".dat"));
        Assert.True(HasUnfinishedGame);
    }
}
