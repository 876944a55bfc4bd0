/*
 * Follows a game through its turns: the player drops a stone, the game asks the server's engine,
 * and the answer is played, refused or reported. Engine is a scripted opponent whose moves,
 * failures and held answers are set before the player moves. Tests that need the server's real
 * handling of engines set World.Engine to null and point the server settings at small scripts.
 * Many tests read LastQueryMoves, which shows what the game believes its record to be.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Tests.Foundation;
using Tessaly.Wire;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class TurnTests : GameSceneTest
{
    [Fact]
    public void Moves_of_both_sides_are_shown_counted_and_saved()
    {
        Engine.BlackWinRate = 0.562;
        PlayToFirstCapture();

        Assert.Equal("black A2 B1 E5 took 1, white H8 J9 took 0", App.ShownPosition);
        // The query was sent after the player's B1, so the engine's answer H8 is on the board but
        // not in it.
        Assert.Equal("BA2 WA1 BE5 WJ9 BB1", LastQueryMoves);
        Assert.Equal("H8", App.MarkedPoint);
        Assert.True(App.Shows("6 moves") && App.Shows("Win rate 56.2%") && App.Shows("9x9"));
        App.AssertInStep();

        // A little more than a second passes first, so that a sound coming late would be counted
        // as well.
        App.Pass(1.1);
        Assert.Equal(6, App.PlayedSounds.Count(sound => sound == "drop"));
        Assert.Single(App.PlayedSounds, "capture");
    }

    [Fact]
    public void A_stone_needs_a_preview_unless_one_click_moves_are_on()
    {
        App.StartNewGame();
        // Before the first answer no rate is known, and that must not be shown as 0%.
        Assert.True(App.Shows($"Win rate {NoWinRate}") && !App.Shows("0%"));
        App.Click("DropStoneButton");
        // The second click moves the preview from C3 to D4 and plays nothing. Only the drop button
        // sends it, so the engine hears of D4 alone.
        App.ClickPoints("C3 D4");
        Assert.Empty(App.Manager.StoneList);

        App.Click("DropStoneButton");
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal("BD4", LastQueryMoves);

        App.Click("TouchDropOnOffButton");
        ClosePopup("only_touch_drop");
        App.ClickPoints("E5");
        Assert.StartsWith("black D4 E5 took", App.ShownPosition);
    }

    [Fact]
    public void The_click_that_takes_a_notice_away_plays_no_stone_beneath_it()
    {
        App.StartNewGame();
        // With one-click moves on, a click that fell through the notice would play at once. With
        // previews the record would stay empty anyway and the test would prove nothing.
        App.Click("TouchDropOnOffButton");
        ClosePopup("only_touch_drop");
        App.Pass(1);
        Notice.Show("Above", string.Join('\n', Enumerable.Range(1, 10)));
        var notice = Notice.Show("Over the board", string.Join('\n', Enumerable.Range(1, 10)));
        // Makes sure that the second notice, pushed along by the first, really lies over a point
        // of the board.
        Assert.True(App.Manager.board.ConvertScreenPointToBadukIndex(notice.ScreenRect.Center, out _, out _));

        App.Click(notice);

        Assert.True(notice.IsDestroyed);
        Assert.Empty(App.Manager.Game.RecordList);
    }

    /// <summary>
    /// The script prepares all three refusals. E5 is occupied, J9 is enclosed by white J8 and H9,
    /// and A1 has just captured B1, which makes B1 a ko point.
    /// </summary>
    [Fact]
    public void Occupied_suicide_and_ko_points_keep_the_players_turn()
    {
        Engine.WillPlay("C1 B2 J8 H9 A1");
        App.StartNewGame();
        App.Play("B1 A2 E5 E6 E7");
        string position = App.ShownPosition;
        Assert.EndsWith("took 1", position);

        foreach (string refused in new[] { "E5", "J9", "B1" })
        {
            App.Drop(refused);
            Assert.Equal((STATE_PLAYER_TURN, position), (App.State, App.ShownPosition));
        }
        // Five queries for five legal moves: the refused ones never reach the engine.
        Assert.Equal(5, Engine.Queries.Count);
        App.AssertInStep();
    }

    /// <summary>
    /// E5 is the player's own stone, T19 lies outside nine lines, and null sends an empty list of
    /// moves. All three are treated like a pass.
    /// </summary>
    [Theory]
    [InlineData("pass")]
    [InlineData("E5")]
    [InlineData("T19")]
    [InlineData(null)]
    public void A_pass_a_refused_move_or_no_move_gives_the_turn_back_unrecorded(string? move)
    {
        Engine.WillAnswer(new KatagoPacket { moveInfos = move is null ? [] : [new MoveInfo { move = move }] });
        App.StartNewGame();
        App.Play("E5");
        ClosePopup("katago_pass");

        App.Play("E6");
        // Two black moves in a row show that nothing was recorded for White.
        Assert.Equal("BE5 BE6", LastQueryMoves);
        App.AssertInStep();
    }

    /// <summary>
    /// K13 is scripted twice because the answer to D3 is held and lost when the player quits. The
    /// continued game has to ask again and gets the second one.
    /// </summary>
    [Fact]
    public void A_handicap_game_continues_after_a_restart_in_either_turn()
    {
        Engine.BlackWinRate = 0.8;
        Engine.WillPlay("K10 K11 K12 K13 K13");
        App.StartNewGame(size: 19, stone: STONE.white, playWay: 4);
        App.Play("D5 C4 E4");
        // The engine's 0.8 is Black's rate, and the player is White, so the screen shows the
        // remainder.
        Assert.True(App.Shows("Win rate 20%"));
        AskInVain(() => App.Drop("D3"));
        // D3 takes the last liberty of the handicap stone on D4. The query still lists four
        // initial stones, because they are sent as first placed and the moves replay the capture.
        Assert.Equal("black D16 K10 K11 K12 Q16 Q4 took 0, white C4 D3 D5 E4 took 1", App.ShownPosition);
        Assert.Equal(4, Engine.Queries.Last().InitialStones.Count);

        // Released only after quitting, so that the answer finds no game to play in.
        Quit();
        Engine.Release();
        App.ContinueGame();
        App.UntilState(STATE_PLAYER_TURN);
        App.AssertInStep();

        // This time the game is left in the player's turn, so it must be ready at once with K13
        // already saved.
        Quit();
        App.ContinueGame();
        Assert.Equal(STATE_PLAYER_TURN, App.State);
        Assert.Equal("black D16 K10 K11 K12 K13 Q16 Q4 took 0, white C4 D3 D5 E4 took 1", App.ShownPosition);
    }

    /// <summary>
    /// Both failures come from the same move. Leaving keeps E5 in the saved game, and continuing
    /// asks a third time and gets an answer, which makes two moves.
    /// </summary>
    [Fact]
    public void After_an_engine_error_the_player_may_ask_again_or_leave_with_the_game_kept()
    {
        Engine.WillFail("first");
        Engine.WillFail("second");
        App.StartNewGame();
        App.Drop("E5");
        Assert.EndsWith("first", App.UntilPopup("engine_error").msgText.Text);
        App.ClickText("engine_ask_again");
        Assert.EndsWith("second", App.UntilPopup("engine_error").msgText.Text);
        App.ClickText("leave");

        App.ContinueGame();
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal(2, App.Manager.StoneList.Count);
    }

    /// <summary>
    /// The refused code is looked up in the player's language. A code the game does not know falls
    /// back to the server's own text, so a newer server can still explain itself.
    /// </summary>
    [Fact]
    public void A_refusal_that_the_game_knows_is_told_in_the_players_words()
    {
        Engine.WillAnswer(new KatagoPacket { error = "Too many questions from your network.", refused = "network" });
        Engine.WillAnswer(new KatagoPacket { error = "A reason still to come.", refused = "unheard of" });
        App.StartNewGame();
        App.Drop("E5");
        Assert.EndsWith(Words.Of("engine_refused_network"), App.UntilPopup("engine_error").msgText.Text);
        App.ClickText("engine_ask_again");
        Assert.EndsWith("A reason still to come.", App.UntilPopup("engine_error").msgText.Text);
        App.ClickText("engine_ask_again");
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal(2, App.Manager.StoneList.Count);
    }

    [Theory]
    [MemberData(nameof(LanguageFileTests.Locales), MemberType = typeof(LanguageFileTests))]
    public void An_engine_that_stops_answering_is_told_wholly_in_the_players_words(string locale)
    {
        World.Locale = locale;
        // Although the engine is set to stop twice, one popup and one new question are enough to
        // get an answer.
        Engine.WillStop(times: 2);
        App.StartNewGame();
        App.Drop("E5");

        var popup = App.UntilPopup("engine_error");
        // Equality rather than a partial match, so that no untranslated text from the server can
        // slip in.
        Assert.Equal($"{Words.Of("engine_error")}\n{Words.Of("engine_refused_stopped")}", popup.msgText.Text);
        App.ClickText("engine_ask_again");
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal(2, App.Manager.StoneList.Count);
    }

    /// <summary>
    /// The first case is a program that does not exist, the second one that starts and then dies. A
    /// name with a space is only a description and is replaced by the path of a real script.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "no-such-program")]
    [InlineData("ja-JP", "a GNU Go that ends before it is ready")]
    public void A_server_with_no_engine_refuses_a_new_game_in_the_players_words_before_its_gold(
        string locale, string gnuGo)
    {
        World.Engine = null;
        if (gnuGo.Contains(' '))
            gnuGo = Script("gnugo", "echo \"gnugo: cannot read the pattern database\" >&2\nexit 1");
        World.ServerSettings = World.ServerSettings with { GnuGo = gnuGo, KataGoModel = null };
        World.Locale = locale;
        App.SetUpNewGame(size: 9);
        int before = Gold;
        App.Click("start");

        var popup = App.UntilPopup("engine_refused_none");
        // Names of server settings mean nothing to a player and must stay out of the message.
        Assert.DoesNotContain("TESSALY_", popup.msgText.Text);
        Assert.Equal((before, InitManager.LOBBY_SCENE, false), (Gold, Scenes.Current, HasUnfinishedGame));
        // The database is asked as well, since the game's own number would not show a charge it
        // had not yet heard of.
        Assert.Equal(["10000"], World.AskDatabase("SELECT gold FROM players"));
    }

    [Theory]
    [InlineData("ja-JP", "a program that dies before it is ready", "engine_notice_katago_failed")]
    [InlineData("ko-KR", "no-such-program", "engine_notice_katago_missing")]
    public void A_KataGo_that_cannot_play_is_told_once_and_GNU_Go_plays_in_its_place(
        string locale, string kataGo, string noticeKey)
    {
        World.Engine = null;
        World.Locale = locale;
        // The model file exists but holds plain text, so in the missing-program case the program
        // is the only thing absent.
        var notAModel = Path.Combine(World.Folder, "notes.txt");
        File.WriteAllText(notAModel, "not a model");
        if (kataGo.Contains(' '))
        {
            // As KataGo does with a file that is no model: it says so, and aborts.
            kataGo = Path.Combine(World.Folder, "katago");
            File.WriteAllText(kataGo, "#!/bin/sh\necho \"Error loading or parsing model file\" >&2\nkill -ABRT $$\n");
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(kataGo, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        World.ServerSettings = World.ServerSettings with { KataGo = kataGo, KataGoModel = notAModel };
        App.StartNewGame();
        App.Drop("E5");

        App.UntilPopup(noticeKey);
        App.UntilState(STATE_PLAYER_TURN);
        // Two moves mean that GNU Go answered the very question on which KataGo failed, without
        // the player asking again.
        Assert.Equal(2, App.Manager.StoneList.Count);
        ClosePopup(noticeKey);

        App.Drop("C3");
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal(4, App.Manager.StoneList.Count);
        // The notice belongs to the change of engine, not to each move, so a second move must not
        // bring it back.
        Assert.DoesNotContain(App.Popups, popup => popup.msgText.Text.Contains(Words.Of(noticeKey)));
    }

    /// <summary>
    /// KataGo fails first and GNU Go after it. Saying that GNU Go plays instead would be untrue
    /// here, so only the lack of an engine is told.
    /// </summary>
    [Fact]
    public void A_KataGo_given_up_for_a_GNU_Go_that_cannot_play_either_is_told_as_no_engine()
    {
        World.Engine = null;
        World.Locale = "ja-JP";
        var notAModel = Path.Combine(World.Folder, "notes.txt");
        File.WriteAllText(notAModel, "not a model");
        World.ServerSettings = World.ServerSettings with
        {
            KataGo = Script("katago", "echo \"Error loading or parsing model file\" >&2\nexit 1"),
            KataGoModel = notAModel,
            GnuGo = Script("gnugo", "exit 1"),
        };
        App.StartNewGame();
        App.Drop("E5");

        var popup = App.UntilPopup("engine_refused_none");
        Assert.DoesNotContain(App.Popups, shown => shown.msgText.Text.Contains(Words.Of("engine_notice_katago_failed")));
        Assert.DoesNotContain("TESSALY_", popup.msgText.Text);
    }

    /// <summary>A program in the test's folder that runs the shell's lines.</summary>
    private string Script(string name, string lines)
    {
        var path = Path.Combine(World.Folder, name);
        File.WriteAllText(path, $"#!/bin/sh\n{lines}\n");
        // Outside Windows a new file is not executable, and the server could not start it as a
        // program.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// The answer is held until the connection is gone, so it cannot arrive. Two moves at the end
    /// mean that E5 was kept and asked about once more, not played twice.
    /// </summary>
    [Fact]
    public void A_move_lost_with_the_connection_is_asked_for_again()
    {
        App.StartNewGame();
        AskInVain(() => App.Drop("E5"));
        DropConnection();
        Engine.Release();
        Reconnect();

        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal(2, App.Manager.StoneList.Count);
        App.AssertInStep();
    }

    /// <summary>
    /// A pass is not recorded, so the last move in the record is the player's own, as it is while
    /// the engine is thinking. The game must tell the two apart after a reconnect and after
    /// loading, or it would ask again instead of letting the player move.
    /// </summary>
    [Fact]
    public void After_the_engines_pass_the_player_moves_also_after_a_reconnect_or_a_restart()
    {
        Engine.WillPlay("C1 pass pass");
        App.StartNewGame();
        App.Play("E5 E6");
        ClosePopup("katago_pass");

        DropConnection();
        Reconnect();
        App.Play("E4");
        Assert.Equal("BE5 WC1 BE6 BE4", LastQueryMoves);
        ClosePopup("katago_pass");

        Quit();
        App.ContinueGame();
        App.Play("E3");
        Assert.Equal("BE5 WC1 BE6 BE4 BE3", LastQueryMoves);
        App.AssertInStep();
    }

    [Fact]
    public void After_the_engines_pass_help_trial_and_taking_back_are_about_the_players_move()
    {
        Engine.WillPlay("C1 pass");
        App.StartNewGame();
        App.Play("E5 E6");
        ClosePopup("katago_pass");

        App.Click("fake_play");
        // The trial starts with black, although black also made the last recorded move.
        App.ClickPoints("D4");
        Assert.StartsWith("black D4 E5 E6 took", App.ShownPosition);
        App.Click("fake_play");

        App.Click("find_best_drop_variation");
        Assert.Contains(ResultWording.ColorName(STONE.black), App.Popups[^1].msgText.Text);
        App.Click("Action1Button");
        App.Until(() => App.ShownNumbers != "");
        // For this help the unrecorded pass is written into the query, so that the engine sees
        // Black to play after Black's E6.
        Assert.Equal(("B", "BE5 WC1 BE6 Wpass"), (Engine.Queries.Last().ToPlay, LastQueryMoves));

        // Only E6 is taken back, as no white move answered it. Removing the usual two would take
        // C1 as well.
        App.Buy("move_back");
        Assert.Equal("black E5 took 0, white C1 took 0", App.ShownPosition);
        App.AssertInStep();
        App.Play("E6");
        Assert.Equal("BE5 WC1 BE6", LastQueryMoves);
    }

    [Fact]
    public void A_late_answer_to_an_earlier_game_is_not_played()
    {
        Engine.Variations = ["C3"];
        App.StartNewGame(clock: (5, 10, 1));
        // The help is asked for and held, and then the clock runs out, which ends the game with
        // the question still open.
        AskInVain(() => App.Buy("find_best_drop_variation"));
        App.Step(TimeSpan.FromMinutes(5));
        App.Step(TimeSpan.FromSeconds(10));
        ReadPopup();

        // Both queries are open on one socket now, and only the old one is answered.
        var answerOldQuery = Engine.HoldAnew();
        AskInVain(() => App.StartNewGame(stone: STONE.white));
        int answers = 0;
        // Counting the answers proves that the old one did arrive. Without the wait, the state
        // check could pass merely because nothing had come yet.
        App.Link.KatagoAnswered += _ => answers++;
        answerOldQuery();
        App.Until(() => answers == 1);
        Assert.Equal(STATE_ENEMY_TURN, App.State);

        Engine.Release();
        App.UntilState(STATE_PLAYER_TURN);
        // The mark is on the new game's own answer, not on C3 from the old one.
        Assert.Equal("A9", App.MarkedPoint);
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_play_goes_on()
    {
        App.StartNewGame();
        // A directory in place of the save file makes writing fail. Two moves are played, and one
        // message must be all that shows.
        File.Delete(InitManager.SAVE_FILE_PATH);
        Directory.CreateDirectory(InitManager.SAVE_FILE_PATH);
        App.Play("E5 E6");
        Assert.Single(App.VisibleTexts(), Words.Of("save_record_fail"));

        Directory.Delete(InitManager.SAVE_FILE_PATH);
        App.Play("E4");
        App.AssertInStep();
    }

    [Fact]
    public void A_scene_without_its_game_says_so_and_returns_to_the_lobby()
    {
        // Loads the scene directly, without the lobby, in a mode that expects a saved game while
        // none exists.
        App.Run(() =>
        {
            Rule.Instance.gameMode = GAME_MODE.LOAD_GAME;
            Scenes.Load(InitManager.GAME_SCENE);
        });
        ClosePopup("load_game_fail");
        App.UntilScene(InitManager.LOBBY_SCENE);
    }
}
