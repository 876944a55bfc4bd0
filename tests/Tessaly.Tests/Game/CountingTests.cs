using Tessaly.Foundation;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Rules.Files;
using Tessaly.Wire;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class CountingTests : GameSceneTest
{
    private int Dots => App.Manager.board.calculateLayerRt.Children.Count;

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
        Engine.Ownership = (x, y) => owned.GetValueOrDefault(game.ToKatagoPoint(x, y));

        App.Buy("mid_counting");
        App.UntilPopup("strong");
        Assert.Equal(5, Dots);
        Assert.Equal(
            "Black 3 pt 1 captured 0.5 potential\nWhite 1 pt 6.5 komi 0.1 potential\n"
            + "You 3.5 pt (behind) 83.3% potential (ahead)",
            ReadPopup());
        Assert.Equal((STATE_PLAYER_TURN, 0), (App.State, Dots));

        AskForFinalCount();
        Assert.Equal("Black 3 pt 1 captured\nWhite 1 pt 6.5 komi\nEngine 3.5 pt win", ReadPopup());
        App.UntilScene(InitManager.LOBBY_SCENE);
        var (stored, meta) = OnlyStoredGame();
        Assert.Equal((4, 7.5f, 6, 81), (meta.blackScore, meta.whiteScore, meta.totalSeq, stored.ownership!.Length));
        Assert.Equal(2.91f, stored.countingResult!.blackTotalStrong, 0.001f);
        Assert.Equal(1.2f, stored.countingResult.whiteTotalStrong, 0.001f);
        Assert.False(HasUnfinishedGame);
    }

    [Fact]
    public void The_standing_speaks_for_the_player()
    {
        App.Step();
        (float Black, float White, STONE Player, string Words)[] cases =
        [
            (0, 0, STONE.white, "0% potential (even)"),
            (2, 2, STONE.black, "50% potential (even)"),
            (0, 3, STONE.black, "0% potential (behind)"),
            (1, 3, STONE.white, "75% potential (ahead)"),
        ];
        foreach (var (black, white, player, words) in cases)
        {
            var count = new GameCountingResult { blackStrong = black, whiteStrong = white };
            Assert.EndsWith("\nYou 0 pt (even) " + words, ResultWording.Estimate(count, player));
        }
        Assert.Equal("Black 0 pt\nWhite 0 pt\nDraw", ResultWording.FinalCount(new GameCountingResult(), STONE.black));
    }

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

        AskInVain(() => App.Buy(button));
        DropConnection();
        Engine.Release();
        Reconnect();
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
        App.HoldClockWhile = () => true;
        string earlier = Path.Combine(World.Folder, RecordFile.FinishedName(GAME_TYPE.FULL, Time.Now) + ".dat");
        File.WriteAllText(earlier, "an earlier game");

        AskForFinalCount();
        App.UntilPopup("win");
        Assert.Equal("an earlier game", File.ReadAllText(earlier));
        Assert.NotNull(OnlyStoredGame().Game.Ownership);
    }

    [Fact]
    public void A_record_that_cannot_be_written_leaves_no_half_and_keeps_the_unfinished_game()
    {
        App.StartNewGame();
        App.HoldClockWhile = () => true;
        string stem = Path.Combine(World.Folder, RecordFile.FinishedName(GAME_TYPE.FULL, Time.Now));
        Directory.CreateDirectory(stem + ".meta");

        AskForFinalCount();
        ClosePopup("save_record_fail");
        Assert.False(File.Exists(stem + ".dat"));
        Assert.True(HasUnfinishedGame);
    }
}
