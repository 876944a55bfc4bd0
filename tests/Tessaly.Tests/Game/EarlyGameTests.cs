/*
 * Plays early games, which can open with five stones that the player places for both sides, and
 * which end in a count at a move limit. The tests take the opening through undo, confirmation and
 * restarts, comparing the numbers shown on the stones with the moves sent to the engine. The
 * constructor sets the limit to 8 and has to do so before App is first used, as that launches the
 * game.
 */
using Tessaly.Foundation;
using Tessaly.Rules;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class EarlyGameTests : GameSceneTest
{
    public EarlyGameTests() => World.WithServerConfig("""{ "earlyGameMaxStones": 8 }""");

    [Fact]
    public void Five_opening_stones_can_be_replaced_and_lead_to_the_count()
    {
        BeginOpening();
        App.ClickPoints("J1 J2");
        App.Click("FastPrevButton");
        // The second A1 hits an occupied point and is ignored. B1 captures A1, so number 2 is
        // missing below. G6 is the fifth stone, so E5 adds nothing after the refusal.
        App.ClickPoints("A2 A1 A1 B1 G7 G6");
        App.ClickText("cancel");
        App.ClickPoints("E5");
        Assert.Equal("1:A2 3:B1 4:G7 5:G6", App.ShownNumbers);

        App.Click("PrevButton");
        App.ClickPoints("G5");
        App.ClickText("confirm");
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal(("BA2 WA1 BB1 WG7 BG5", ""), (LastQueryMoves, App.ShownNumbers));
        // Five opening stones and the engine's reply make 6; E5 and the next reply reach 8.
        Assert.True(App.Shows("6 / 8 moves"));
        App.AssertInStep();

        App.Play("E5");
        ClosePopup("end_early_game");
        CloseCountPopup();
        Assert.Equal((GAME_TYPE.EARLY, 8), (OnlyStoredGame().Meta.rule.gameType, OnlyStoredGame().Meta.totalSeq));
    }

    [Fact]
    public void Opening_stones_survive_a_restart_and_the_rest_can_be_placed_after_it()
    {
        BeginOpening();
        App.ClickPoints("A2 A1 B1");
        // Taking back B1 also returns the stone it captured, so number 2 shows again and C3
        // becomes 3.
        App.Click("PrevButton");
        App.ClickPoints("C3");
        Quit();

        App.ContinueGame();
        ClosePopup("select_first5");
        Assert.Equal("1:A2 2:A1 3:C3", App.ShownNumbers);
        App.ClickPoints("G7");
        Quit();

        App.ContinueGame();
        ClosePopup("select_first5");
        App.ClickPoints("G6");
        App.ClickText("confirm");
        App.UntilState(STATE_PLAYER_TURN);
        Assert.Equal(("BA2 WA1 BC3 WG7 BG6", ""), (LastQueryMoves, App.ShownNumbers));
        App.AssertInStep();
    }

    [Fact]
    public void At_its_limit_a_game_can_be_left_when_the_count_fails_and_gets_no_further_move()
    {
        App.StartNewGame(stone: STONE.white, type: GAME_TYPE.EARLY);
        App.ClickText("cancel");
        // The engine opens as Black, so E4 is the eighth stone. No reply is due, and the question
        // that fails next is the count.
        App.Play("E1 E2 E3 E4");
        Engine.WillFail();
        ClosePopup("end_early_game");
        App.UntilPopup("engine_error");
        App.ClickText("leave");

        App.ContinueGame();
        ClosePopup("end_early_game");
        CloseCountPopup();
        App.UntilScene(InitManager.LOBBY_SCENE);
        Assert.Equal(8, OnlyStoredGame().Meta.totalSeq);
    }

    private void BeginOpening()
    {
        App.StartNewGame(type: GAME_TYPE.EARLY);
        ClosePopup("ask_select_first5");
        ClosePopup("select_first5");
    }
}
