/*
 * Checks trial play, where the player tries out stones of both colours on top of the real game.
 * The trial keeps its own list of moves with its own stepping, and the game beneath must come out
 * unchanged when the trial ends.
 */
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Game;

public sealed class TrialPlayTests : GameSceneTest
{
    [Fact]
    public void Trial_stones_are_stepped_replaced_and_asked_about_and_then_all_go()
    {
        PlayToFirstCapture();
        string position = App.ShownPosition;
        App.Click("fake_play");
        App.ClickPoints("H9 C3 J8");
        // Black H9 and J8 enclose J9 and capture it, which raises black's count from 1 to 2.
        Assert.Equal("black A2 B1 E5 H9 J8 took 2, white C3 H8 took 0", App.ShownPosition);

        // Going all the way back stops at the game's position and does not enter the game's own
        // moves.
        App.Click("FastPrevButton");
        Assert.Equal(position, App.ShownPosition);
        App.Click("NextButton");
        // E5 is occupied, so the click is refused and the stones ahead are kept. A legal move here
        // would replace them.
        App.ClickPoints("E5");
        App.Click("FastNextButton");
        Assert.Equal("1:H9 2:C3 3:J8", App.ShownNumbers);

        App.Click("PrevButton");
        App.Buy("find_best_drop_variation");
        App.UntilState(STATE_FAKE_PLAY);
        // After one step back the question ends with H9 and C3. J8 is still in the list but not on
        // the board, so it is not sent.
        Assert.EndsWith("WH8 BH9 WC3", LastQueryMoves);
        Assert.False(App.Manager.queryVariation.HasPvArray());

        App.Click("PrevButton");
        // A new stone after H9 discards C3 and J8, so nothing is left to step forward to.
        App.ClickPoints("D4");
        Assert.Equal("1:H9 2:D4", App.ShownNumbers);
        Assert.False(App.Controls.playNaviNextButton.Interactable);
        App.AssertInStep();

        App.PressBack();
        Assert.Equal((STATE_PLAYER_TURN, position, "H8"), (App.State, App.ShownPosition, App.MarkedPoint));
        App.Buy("move_back");
        Assert.Equal("black A2 E5 took 0, white A1 J9 took 0", App.ShownPosition);
        App.AssertInStep();
    }

    [Fact]
    public void A_ko_cannot_be_retaken_in_a_trial()
    {
        App.StartNewGame();
        App.Click("fake_play");
        // White's A1 captures B1 and stands with B1 as its one liberty. Black's last B1 would
        // capture it straight back and repeat the position, so it is refused.
        App.ClickPoints("B1 C1 A2 B2 E5 A1 B1");
        Assert.Equal("black A2 E5 took 0, white A1 B2 C1 took 1", App.ShownPosition);
    }
}
