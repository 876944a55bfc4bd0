/*
 * Checks the review of a finished game: stepping, the slider, auto play, the result text, and
 * study from any position shown. ReviewCountedGame plays the six-move game to its count and opens
 * it from storage, while the handicap test loses on time instead. The tests then move through the
 * record with the navigation controls and compare the board, the marked point and the moves last
 * sent to the engine.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Rules;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class ReviewTests : GameSceneTest
{
    private const string AtEnd = "black A2 B1 E5 took 1, white H8 J9 took 0";
    private const string EmptyBoard = "black  took 0, white  took 0";

    [Fact]
    public void A_stored_game_is_stepped_slid_and_shows_its_result()
    {
        ReviewCountedGame();
        Assert.Equal((AtEnd, "White won by 5.5 points"), (App.ShownPosition, App.Controls.gameResultText.Text));
        App.ClickText("game_result");
        Assert.EndsWith("Engine (White) won by 5.5 points", ReadPopup());

        // Two of the six moves are undone, B1 and H8, so the captured A1 is back and J9 is the
        // last move.
        App.Click("PrevButton");
        App.Click("PrevButton");
        Assert.Equal(("black A2 E5 took 0, white A1 J9 took 0", "J9"), (App.ShownPosition, App.MarkedPoint));
        Assert.False(App.Controls.endCountingBtn.Interactable);

        // The left end of the slider is the board before the first move, with no mark and nothing
        // to step back to. The right end is the last move.
        var slider = App.Controls.playNaviSlider.ScreenRect;
        App.Drag(slider.Center, slider.Min);
        Assert.Equal((EmptyBoard, null), (App.ShownPosition, App.MarkedPoint));
        Assert.False(App.Controls.playNaviPrevButton.Interactable);
        App.Drag(slider.Center, slider.Max);
        Assert.Equal(AtEnd, App.ShownPosition);

        App.PressBack();
        App.UntilScene(InitManager.LOBBY_SCENE);
        // Looking at a finished game must not leave it behind as one to be continued.
        Assert.False(HasUnfinishedGame);
    }

    [Fact]
    public void Auto_play_keeps_its_interval_and_stops_at_the_end()
    {
        ReviewCountedGame();
        App.Click("FastPrevButton");
        App.Click("AutoPlayButton");
        // From the empty board three moves have been shown within 2.5 seconds: A2, A1 and E5.
        App.Pass(2.5);
        Assert.Equal("E5", App.MarkedPoint);
        Assert.False(App.Controls.fakePlayBtn.Interactable);

        // Setting the slider during play changes the running interval and stores it. Six seconds
        // now add only J9, whereas the earlier pace would have reached the end.
        App.Run(() => App.Controls.playNaviAudoSlider.Value = 5);
        App.Pass(6);
        Assert.Equal(("J9", 5), (App.MarkedPoint, SaveData.ReviewAutoPlaySec));

        App.Pass(6);
        Assert.Equal(AtEnd, App.ShownPosition);
        // Had auto play still been running, six seconds would have moved on from B1 to H8. The
        // trial button works again for the same reason.
        App.Click("PrevButton");
        App.Pass(6);
        Assert.Equal("B1", App.MarkedPoint);
        Assert.True(App.Controls.fakePlayBtn.Interactable);
    }

    /// <summary>
    /// Two steps back leave four moves, six leave none. An empty board has to work as a starting
    /// point too.
    /// </summary>
    [Theory]
    [InlineData(2, "BA2 WA1 BE5 WJ9")]
    [InlineData(6, "")]
    public void Every_kind_of_study_starts_from_the_shown_position(int stepsBack, string movesShown)
    {
        Engine.Variations = ["B1 C1"];
        ReviewCountedGame();
        for (int i = 0; i < stepsBack; i++)
            App.Click("PrevButton");
        string shown = App.ShownPosition;

        App.Buy("mid_counting");
        ReadPopup();
        // The query holds the moves up to the shown position only, so the engine judges that
        // position and not the end of the game.
        Assert.Equal(movesShown, LastQueryMoves);

        App.Buy("find_best_drop_variation");
        App.ClickText("query_variation");
        Assert.Equal(movesShown, LastQueryMoves);
        // The variation B1 C1 is laid on top of the shown position, black first, since an even
        // number of moves precedes it.
        App.ClickText("ai_best_drop", 1);
        App.Until(() => App.ShownNumbers == "1:B1 2:C1");
        Assert.Matches("^black.* B1.*white.* C1", App.ShownPosition);
        App.ClickText("back_to_game");
        Assert.Equal(shown, App.ShownPosition);

        App.Click("fake_play");
        App.ClickPoints("H8");
        Assert.Matches("^black.* H8.*white", App.ShownPosition);
        // The record cannot play on by itself while trial stones lie on the board. The second
        // click on fake_play takes them away and returns to the review.
        Assert.False(App.Controls.playNaviAutoNextButton.Interactable);
        App.Click("fake_play");
        Assert.Equal((STATE_GAME_REVIEW, shown), (App.State, App.ShownPosition));

        App.Click("FastNextButton");
        App.Click(App.Controls.playNaviFastNextButton);
        Assert.Equal(AtEnd, App.ShownPosition);
        App.AssertInStep();
    }

    [Fact]
    public void A_handicap_game_lost_on_time_says_so_and_steps_back_to_its_handicap()
    {
        // The clock is five minutes and then one period of ten seconds, so the two steps below use
        // up all of White's time.
        App.StartNewGame(stone: STONE.white, playWay: 2, clock: (5, 10, 1));
        App.Play("E5");
        App.Step(TimeSpan.FromMinutes(5));
        App.Step(TimeSpan.FromSeconds(10));
        ReadPopup();

        ReviewStoredGame();
        Assert.Equal("Engine (Black) won on time", App.Controls.gameResultText.Text);
        App.ClickText("game_result");
        Assert.Equal("Engine (Black) won on time", ReadPopup());
        // The earliest position of a handicap game is the one with its handicap stones, not an
        // empty board, and no point is marked.
        App.Click("FastPrevButton");
        Assert.Equal(("black C7 G3 took 0, white  took 0", null), (App.ShownPosition, App.MarkedPoint));
    }

    /// <summary>
    /// The count ends and stores the game, and its popup has to be read before the review is
    /// opened.
    /// </summary>
    private void ReviewCountedGame()
    {
        PlayToFirstCapture();
        AskForFinalCount();
        ReadPopup();
        ReviewStoredGame();
    }
}
