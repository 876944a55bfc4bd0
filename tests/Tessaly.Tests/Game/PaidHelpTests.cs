/*
 * Covers the help a player pays for with gold or an advert: taking a move back, counting, and
 * asking for variations. Most tests begin with PlayToFirstCapture, which leaves six moves on the
 * board, and then compare position, move count and gold with what they were before the purchase.
 * The server has the last word on the gold, so several tests wait for its answer before they look.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Net;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class PaidHelpTests : GameSceneTest
{
    [Fact]
    public void Taking_back_restores_the_captured_stone_for_twenty_gold()
    {
        PlayToFirstCapture();
        int gold = Gold;
        // One purchase removes two moves, the engine's H8 and the player's B1. That brings back
        // the white stone on A1, which B1 had captured, and puts the mark on J9, the fourth move.
        App.Buy("move_back");
        Assert.Equal("black A2 E5 took 0, white A1 J9 took 0", App.ShownPosition);
        Assert.Equal(("J9", gold - 20), (App.MarkedPoint, Gold));
        Assert.True(App.Shows(Words.Gold(Gold)));
        App.AssertInStep();

        // Two more purchases go from four moves to none, so the next click finds nothing to take
        // back. Gold stays at three times 20 below the start.
        App.Buy("move_back");
        App.Buy("move_back");
        App.Click("move_back");
        ClosePopup("need_drop_first");
        Assert.Equal((null, gold - 60), (App.MarkedPoint, Gold));
        App.AssertInStep();
    }

    /// <summary>
    /// Only the first press may count: four moves left and 20 gold gone. A second taking back would
    /// leave two moves and cost 40.
    /// </summary>
    [Fact]
    public void While_the_server_takes_the_gold_nothing_else_can_be_pressed_or_played()
    {
        PlayToFirstCapture();
        App.Click("AutoGoldOnOffButton");
        ClosePopup("auto_gold");
        // Leaves a preview stone on C3, so that the drop button pressed below would have something
        // to play.
        App.ClickPoints("C3");
        int gold = Gold;

        // Within one frame, so that the server's answer cannot come in between.
        App.Run(() =>
        {
            App.Manager.OnClickMoveBackButton();
            App.Manager.OnClickMoveBackButton();
            App.Manager.OnClickMidCountingButton();
            App.Manager.OnClickFakePlayButton();
            App.Manager.OnClickDropStoneButton();
            App.Manager.OnClickGameQuitButton();
        });
        App.Until(() => !App.Link.IsWaitingForServer && !App.Manager.IsPaymentPending);

        Assert.Equal((STATE_PLAYER_TURN, 4, gold - 20), (App.State, App.Manager.StoneList.Count, Gold));
    }

    [Fact]
    public void An_advert_pays_in_place_of_gold()
    {
        PlayToFirstCapture();
        int gold = Gold;
        App.Click("move_back");
        App.ClickText("by_using_ad");
        App.WatchAdvert();

        // The reward is counted apart from the gold, so the test waits for that count and then
        // checks that two moves went while the gold stayed.
        App.Until(() => UserCloudData.Instance.rewardAd!.cnt.Sum() == 1);
        Assert.Equal((4, gold), (App.Manager.StoneList.Count, Gold));
        App.AssertInStep();
    }

    /// <summary>
    /// The refusal has to come before the advert. Otherwise the player would watch one and get
    /// nothing for it, so the advert, the reward count, the gold and the six moves are all checked.
    /// </summary>
    [Theory]
    [InlineData("mid_counting")]
    [InlineData("find_best_drop_variation")]
    public void No_advert_is_shown_for_help_from_a_server_whose_engine_cannot_play(string buttonKey)
    {
        PlayToFirstCapture();
        int gold = Gold;

        // The server comes back without an engine: GNU Go has gone, and no KataGo is set up.
        World.StopServer();
        // The game has to notice the loss before another server starts, or the change of engine
        // would not be met through a reconnect.
        App.UntilPopup("not_connected");
        World.Engine = null;
        World.ServerSettings = World.ServerSettings with { GnuGo = "no-such-program", KataGoModel = null };
        World.StartServer();
        Reconnect();

        App.Click(buttonKey);
        App.ClickText("by_using_ad");
        App.UntilPopup("engine_refused_none");
        Assert.Null(App.Advert);
        Assert.Equal((STATE_PLAYER_TURN, 6, gold), (App.State, App.Manager.StoneList.Count, Gold));
        Assert.Equal(0, UserCloudData.Instance.rewardAd!.cnt.Sum());
    }

    [Fact]
    public void A_banner_can_be_removed()
    {
        World.WithServerConfig("""{ "adc": { "initAndBanner": [true, false] } }""");
        App.StartNewGame();
        Assert.True(App.Shows(Words.Of("ad_label")));

        App.Click("RemoveBannerButton");
        Assert.False(App.Shows(Words.Of("ad_label")) || App.Controls.removeBannerBtn.Active);
    }

    /// <summary>
    /// The player is left with 19 gold, one less than taking back costs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_gold_nothing_is_done(bool balanceIsKnown)
    {
        PlayToFirstCapture();
        var spending = App.Begin(() => App.Link.SpendGoldAsync("CG_QY", Gold - 19));
        App.Until(() => spending.IsCompleted);
        // Raising only the game's own number to 500 makes the help look affordable, so here the
        // refusal has to come from the server. Gold must read 19 again afterwards.
        if (!balanceIsKnown)
            App.Run(() => UserCloudData.Instance.gold = 500);

        App.Buy("move_back");
        ClosePopup("not_enough_gold");
        Assert.Equal((6, 19), (App.Manager.StoneList.Count, Gold));
    }

    /// <summary>
    /// A price of -1 means that opening the variation costs nothing, while 30 is charged as it
    /// stands. One case leaves the variation by its button, the other by losing the connection.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(30, 30, false)]
    public void A_variation_is_replayed_and_leaves_no_trace(int goldForVariation, int price, bool leftByReconnect)
    {
        World.WithServerConfig($$"""{ "goldForVariation": {{goldForVariation}} }""");
        Engine.Variations = ["C3 C4", "H9 pass E5 J8 D4", "pass", "D1"];
        PlayToFirstCapture();
        string position = App.ShownPosition;

        App.Buy("find_best_drop_variation");
        App.UntilState(STATE_PLAYER_TURN);
        // Only the first moves of the first two variations are marked. Neither the lone pass nor
        // the D1 after it becomes a third choice.
        Assert.Equal("22:H9 45:C3", App.ShownNumbers);

        // Read after the best-drop help has been paid for, so the later difference is the price of
        // the variation alone.
        int gold = Gold;
        App.ClickText("query_variation");
        Assert.False(App.Shows("Choice 3"));
        App.ClickText("ai_best_drop", 2);
        App.Until(() => App.Shows(Words.Of("back_to_game")));
        // The second choice is H9 pass E5 J8 D4. The pass gets no number, and E5 is occupied, so
        // it is skipped without changing the turn: J8 is black, captures J9 and raises the count
        // to 2, and D4 is white.
        Assert.Equal("1:H9 2:J8 3:D4", App.ShownNumbers);
        Assert.Equal("black A2 B1 E5 H9 J8 took 2, white D4 H8 took 0", App.ShownPosition);

        if (leftByReconnect)
        {
            DropConnection();
            Reconnect();
        }
        else
        {
            App.ClickText("back_to_game");
        }
        Assert.Equal((position, "H8", "22:H9 45:C3"), (App.ShownPosition, App.MarkedPoint, App.ShownNumbers));
        Assert.Equal(gold - price, Gold);
        // The next move ends the offer to open a variation, and the button asks for the best drop
        // again.
        App.Play("C3");
        Assert.True(App.Shows(Words.Of("find_best_drop_variation")));
        App.AssertInStep();
    }
}
