/*
 * Plays games against the clock and checks when time runs, when it stands still and what is stored
 * when it is up. A clock of (5, 30, 3) means five minutes, then three periods of 30 seconds. Think
 * lets time pass, and the Clock property reads the result as the player sees it on the board.
 * Where the engine must be slow, AskInVain leaves a request open until Engine.Release lets the
 * answer come.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Game;
using Tessaly.Platform;
using Tessaly.Rules;
using Tessaly.Tests.Rules;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class ClockTests : GameSceneTest
{
    private string Clock =>
        $"{App.Manager.board.gameTimeLeftText.PlainText} {App.Manager.board.gameTimeCountDownText.Text}";

    [Fact]
    public void Main_time_then_periods_run_out_and_the_loss_is_stored_once()
    {
        App.StartNewGame(clock: (5, 30, 3));
        Assert.Equal("05:00 30s x3", Clock);
        // The display rounds up: 239.9 seconds are left and "04:00" is shown.
        Think(60.1);
        Assert.Equal("04:00 30s x3", Clock);
        // Now 300.1 seconds are used, so the first period has begun, but its 29.9 seconds still
        // show as 30.
        Think(240);
        Assert.Equal("00:30 30s x3", Clock);
        Assert.DoesNotContain("countdown", App.PlayedSounds);

        // Uses up the first period and 0.6 seconds of the second, which leaves two. The countdown
        // sounds once for each of the last five seconds.
        App.Pass(30.5);
        Assert.Equal("00:30 30s x2", Clock);
        Assert.Equal(5, App.PlayedSounds.Count(sound => sound == "countdown"));

        // A move made within the period gives it back in full, so the 20 seconds cost nothing.
        Think(20);
        App.Play("E5");
        Assert.Equal("00:30 30s x2", Clock);

        Think(30, 30);
        Assert.Equal("Engine (White) won on time", ReadPopup());
        App.UntilScene(InitManager.LOBBY_SCENE);
        var (game, meta) = OnlyStoredGame();
        // A score of -1 marks the side that lost on time.
        Assert.Equal((-1, 6.5f, 2, -1), (meta.blackScore, meta.whiteScore, meta.totalSeq, game.countingResult!.blackScore));
        Assert.False(HasUnfinishedGame);
    }

    [Fact]
    public void The_clock_stands_in_the_engines_turn_while_disconnected_and_between_runs()
    {
        App.StartNewGame(clock: (5, 30, 3));
        Think(10);
        AskInVain(() => App.Drop("E5"));
        // Passes in the engine's turn and must not be charged: only the 10 seconds before the move
        // are missing below.
        Think(100);
        Engine.Release();
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal("04:50 30s x3", Clock);

        App.HoldClockWhile = () => true;
        DropConnection();
        // Of these 100 seconds and the 20 after the reconnect only the 20 count, which takes 04:50
        // to 04:30.
        Think(100);
        Reconnect();
        Think(20);
        Assert.Equal("04:30 30s x3", Clock);

        Quit();
        App.ContinueGame();
        Assert.Equal("04:30 30s x3", Clock);
    }

    [Fact]
    public void A_game_continued_in_the_engines_turn_gets_a_full_period_and_names_the_right_winner()
    {
        App.StartNewGame(stone: STONE.white, clock: (5, 30, 1));
        App.UntilState(STATE_PLAYER_TURN);
        // Spends the main time and 25 seconds of the only period, so 5 are left when the move is
        // made.
        Think(300, 25);
        AskInVain(() => App.Drop("E5"));
        Quit();
        Engine.Release();

        App.ContinueGame();
        App.UntilState(STATE_PLAYER_TURN);
        // The period is whole again, not the 5 seconds that were left before the move.
        Assert.Equal("00:30 30s x1", Clock);
        Think(30);
        Assert.Equal("Engine (Black) won on time", ReadPopup());
        // The player has white here, so the mark of the loss belongs in the white score.
        Assert.Equal((0, -1), (OnlyStoredGame().Meta.blackScore, OnlyStoredGame().Meta.whiteScore));
    }

    [Theory]
    [InlineData("question")]
    [InlineData("trial")]
    [InlineData("query in trial")]
    [InlineData("count in trial")]
    [InlineData("variation")]
    public void Wherever_time_runs_out_the_real_game_is_stored_at_once(string during)
    {
        Engine.Variations = ["H9 A9 J8"];
        PlayToFirstCapture(clock: (5, 10, 1));
        // Taken before any trial or variation: this is the position that must be on the board and
        // in the stored game at the end.
        string position = App.ShownPosition;
        if (during.EndsWith("trial"))
        {
            App.Click("fake_play");
            App.ClickPoints("H9 A9 J8");
            Assert.Contains("took 2", App.ShownPosition);
        }

        switch (during)
        {
            case "question":
                App.Click("end_counting");
                break;
            case "query in trial":
                AskInVain(() => App.Buy("find_best_drop_variation"));
                break;
            case "count in trial":
                App.Buy("mid_counting");
                App.UntilPopup("open_none");
                break;
            case "variation":
                App.Buy("find_best_drop_variation");
                App.ClickText("query_variation");
                App.ClickText("ai_best_drop", 1);
                App.Until(() => App.ShownPosition.Contains("took 2"));
                break;
        }
        // Exactly the five minutes and the single period of 10 seconds, whatever is open on the
        // screen.
        Think(300, 10);

        // Single also demands that the popup that was open before has gone.
        Assert.Equal("Engine (White) won on time", Assert.Single(App.Popups).msgText.Text);
        Assert.Equal(position, App.ShownPosition);
        var (game, meta) = OnlyStoredGame();
        // Replays the stored moves, to prove that those of the trial or variation did not get in
        // among the six real ones.
        game.Rebuild();
        Assert.Equal((position, 6), (game.Position(), meta.totalSeq));
        Assert.False(HasUnfinishedGame);
    }

    [Fact]
    public void Neither_the_clock_nor_a_reconnect_disturbs_the_final_result()
    {
        App.StartNewGame(clock: (5, 10, 1));
        AskForFinalCount();
        App.UntilPopup("side_color", Words.Of("enemy_name"), Words.Of("white"));
        // Would lose the game if the clock still ran after the count.
        Think(300, 10);
        DropConnection();
        Reconnect();

        Assert.Equal(STATE_IN_END_COUNTING, App.State);
        Assert.Equal(0, OnlyStoredGame().Meta.blackScore);
    }

    [Theory]
    [InlineData("advert")]
    [InlineData("final count")]
    [InlineData("end of an early-stage game")]
    public void The_clock_stands_while_the_player_waits_on_the_game_and_runs_again_if_it_goes_on(string waitingFor)
    {
        bool early = waitingFor.StartsWith("end");
        World.WithServerConfig("""{ "earlyGameMaxStones": 2 }""");
        App.StartNewGame(type: early ? GAME_TYPE.EARLY : GAME_TYPE.FULL, clock: (5, 10, 1));
        if (early)
            App.ClickText("cancel");
        // Leaves 2 of the 10 seconds of the only period, so any time charged by mistake soon shows
        // or ends the game.
        Think(300, 8);

        switch (waitingFor)
        {
            case "advert":
                App.Click("mid_counting");
                App.ClickText("by_using_ad");
                App.WatchAdvert();
                Assert.Equal("00:02 10s x1", Clock);
                ClosePopup("open_none");
                // The clock runs again once the popup is closed, and these are the last 2 seconds.
                Think(2);
                Assert.Equal("Engine (White) won on time", ReadPopup());
                return;

            case "final count":
                AskInVain(AskForFinalCount);
                break;

            default:
                App.Play("E5");
                App.UntilPopup("end_early_game");
                break;
        }

        string shown = Clock;
        // Far more than the 2 seconds left, and still the display must not move.
        Think(30);
        Assert.Equal(shown, Clock);
        Engine.Release();
        if (early)
            ClosePopup("end_early_game");
        string result = ReadPopup();
        Assert.NotEqual(ResultWording.LostOnTime, OnlyStoredGame().Meta.blackScore);
        // An empty name leaves just the fixed wording of a loss on time, which must not occur in
        // the result.
        Assert.DoesNotContain(Words.Format("timeover_win", ""), result);
    }

    [Theory]
    [InlineData("the engine's answer")]
    [InlineData("the advert's close")]
    public void The_rest_before_the_frame_in_which_the_clock_runs_again_is_not_the_players(string arriving)
    {
        App.StartNewGame(clock: (5, 30, 3));
        var longFrame = TimeSpan.FromSeconds(2);
        if (arriving == "the engine's answer")
        {
            AskInVain(() => App.Drop("E5"));
            Engine.Release();
            // The answer arrives within a frame of two seconds. That frame began in the engine's
            // turn, so none of it may be charged to the player.
            App.StepWhenPosted(longFrame, () => App.State == STATE_PLAYER_TURN);
            App.Step(10);
            Assert.Equal("05:00 30s x3", Clock);
            return;
        }

        Think(10);
        App.Click("mid_counting");
        App.ClickText("by_using_ad");
        App.Until(() => App.Advert is not null);
        var collect = App.UntilReachable(Words.Of("ad_collect")).ScreenRect.Center;
        App.Send(new InputEvent.MouseButton(collect, Down: true));
        // Only queued, so that the click is completed, and the advert closed, inside the long
        // frame that follows.
        App.App.Enqueue(new InputEvent.MouseButton(collect, Down: false));
        App.Step(longFrame);
        Assert.Null(App.Advert);
        ClosePopup("open_none");
        // Only the 10 seconds before the advert are gone; charging the long frame as well would
        // show 04:48.
        Assert.Equal("04:50 30s x3", Clock);
    }

    /// <summary>
    /// Each stretch is a single step, so (30, 30) gives two long frames and (60) just one.
    /// </summary>
    private void Think(params double[] stretches) =>
        Array.ForEach(stretches, seconds => App.Step(TimeSpan.FromSeconds(seconds)));
}
