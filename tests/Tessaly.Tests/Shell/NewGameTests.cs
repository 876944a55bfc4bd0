/*
 * Checks the new game screen from its choices to the started game: what the choices turn into in
 * Rule, how they limit each other, what they cost and when the gold is taken. The tests set the
 * dropdowns, press start and compare the rules, the captions and the balance. The price depends on
 * the board, 400 for 19 lines and 140 for 7, and also on the kind of game and the search effort.
 * Some tests restart the game to see what was really stored and paid.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Shell.NewGame;
using Tessaly.Tests.Rules;

namespace Tessaly.Tests.Shell;

public sealed class NewGameTests : MenuTest
{
    private const int StartingGold = 10_000;

    private static int Gold => UserCloudData.Instance.gold;

    /// <summary>
    /// Captions of the dropdowns in view, in scene order: engine level, search effort, game type,
    /// stone, play way, board and clock. The tests pick them by index, so a new dropdown would
    /// shift them.
    /// </summary>
    private static string[] Captions => [.. Scenes.All<Dropdown>().Where(d => d.IsActiveInScene).Select(d => d.Text)];

    private static string[] Locked =>
        [.. Scenes.All<Dropdown>().Where(d => d.IsActiveInScene && !d.Interactable).Select(d => d.Name)];

    /// <summary>
    /// The play way carries both komi and handicap: 0 and 10 stand for an even game with 6.5 or
    /// 7.5, 1 for no komi, and 6 for six stones.
    /// </summary>
    [Theory]
    [InlineData(0, 6.5f, 0)]
    [InlineData(1, 0f, 0)]
    [InlineData(6, 0f, 6)]
    [InlineData(10, 7.5f, 0)]
    public void TheChoicesBecomeTheRulesAndAreRemembered(int playWay, float komi, int handicap)
    {
        Game.SetUpNewGame(13, STONE.white, playWay, clock: (15, 20, 2), level: 4, subLevel: 5);
        string[] chosen = Captions;
        Game.Click("start");
        Game.Until(() => Scenes.IsLoading);

        var rule = Rule.Instance;
        Assert.Equal((GAME_MODE.NEW_GAME, GAME_TYPE.FULL, STONE.white), (rule.gameMode, rule.gameType, rule.playerStone));
        Assert.Equal((GAME_LEVEL.LEVEL4, GAME_SUBLEVEL.LEVEL5), (rule.gameLevel, rule.gameSubLevel));
        Assert.Equal((13, komi, handicap, "tromp-taylor"), (rule.lineCnt, rule.komi, rule.handicap, rule.rule));
        // Fifteen minutes become 900 seconds, while the countdown of 20 seconds and its 2 periods
        // are taken over unchanged.
        Assert.Equal([900, 20, 2], rule.gameTime!);
        var clock = Game.App.Preferences;
        Assert.Equal(
            (900f, 20, 2, -1),
            (clock.GetFloat("game_left_time"), clock.GetInt("countdown_time"), clock.GetInt("countdown_left_count"),
                clock.GetInt("countdown_mode")));

        Restart();
        Game.Click("new_game");
        Assert.Equal(chosen, Captions);
        Assert.Equal(StartingGold - 260, Gold);
    }

    [Fact]
    public void OneChoiceLimitsAnotherAndSetsThePrice()
    {
        Game.SetUpNewGame(19, playWay: 5);
        AssertCost(400);

        Game.Choose("label_board", "7 x 7");
        AssertCost(140);
        // Play way 5 is not offered on the small board, so the choice falls back to play way 1.
        // Play way 10 is offered on both small boards and survives the change to 9 x 9.
        Assert.Equal(Words.Of("play_way1"), Dropdown("label_play_way").Text);
        var playWays = Dropdown("label_play_way").Options;
        Assert.Equal([0, 1, 2, 10], playWays.Index().Where(o => o.Item.Enabled).Select(o => o.Index));
        Game.Choose("label_play_way", Words.Of("play_way10"));
        Game.Choose("label_board", "9 x 9");
        Assert.Equal(Words.Of("play_way10"), Dropdown("label_play_way").Text);

        Game.Choose("label_game_type", Dropdown("label_game_type").Options[0].Text);
        AssertCost(110);
        // The first game type fixes play way and board, and puts them back to play way 1 and 19 x
        // 19 whatever was chosen before.
        Assert.Equal(["label_play_way", "label_board"], Locked);
        Assert.Equal([Words.Of("play_way1"), "19 x 19"], Captions[4..6]);

        Game.Choose("label_search_effort", Words.Of("game_sublevel7"));
        // The deepest search turns the locks round: it fixes the engine level and a full game,
        // which frees play way and board again. On 9 x 9 it costs 270 in place of 180.
        Assert.Equal(["label_engine_level", "label_game_type"], Locked);
        Assert.Equal((Words.Of("game_level40"), Words.Of("full_game")), (Captions[0], Captions[2]));
        Assert.All(Dropdown("label_play_way").Options, option => Assert.True(option.Enabled));
        Game.Choose("label_board", "9 x 9");
        AssertCost(270);
    }

    [Fact]
    public void StoredChoicesThatAreNotOfferedGiveWay()
    {
        Game.Run(() =>
        {
            (SaveData.LineCnt, SaveData.GameTime, SaveData.GameLevel, SaveData.PlayerStone) = ("12", "1:2", 99, 0);
            SaveData.SaveOption();
        });
        Game.Click("new_game");

        Assert.Equal(
            ["Level 5 (easy)", "Deepest", "Full game", "Black", "4-stone handicap", "19 x 19", "No clock"], Captions);
    }

    [Fact]
    public void GoldIsTakenOnceAndLeadsToTheGameWhateverIsPressedMeanwhile()
    {
        Game.SetUpNewGame(9);
        Game.Click("start");

        // No frame has run since the click, so the payment is still under way.
        Game.Run(NewGameManager.Instance!.OnClickNewGameButton);
        Assert.Empty(Game.ReachableControls());
        Game.PressBack();
        Game.UntilScene(InitManager.GAME_SCENE);

        Assert.False(Game.App.QuitRequested);
        // A single entry shows that the second press did not record the screen again either.
        Assert.Equal(["LobbyState"], InitManager.PrevLobbySceneStateStack);
        Restart();
        Assert.Equal(StartingGold - 180, Gold);
    }

    [Fact]
    public void AnUnfinishedGameIsOnlyGivenUpWhenThePlayerAgrees()
    {
        TestGames.Finished().save(Path.Combine(World.Folder, InitManager.SAVE_FILE));
        Game.SetUpNewGame(7);
        Game.Click("start");
        Game.UntilPopup("game_already_exists");
        // Declines, so the player must stay on the screen with the gold untouched.
        Game.Click("Action2Button");
        Game.Pass(1);
        Assert.Equal(("NewGameState", StartingGold), (Game.MenuState, Gold));

        Game.StartNewGame(7);
        Assert.Equal((7, StartingGold - 140), (Rule.Instance.lineCnt, Gold));
    }

    /// <summary>
    /// With 10,000 the client's own figure is already too low for the price of 20,000. With 50,000
    /// it believes that it can pay, and the refusal has to come from the server.
    /// </summary>
    [Theory]
    [InlineData(StartingGold)]
    [InlineData(50_000)]
    public void TooLittleGoldKeepsThePlayerOnAWorkingScreen(int believedGold)
    {
        World.WithServerConfig("""{ "gameGold": 20000 }""");
        Game.SetUpNewGame(19);
        Game.Run(() => UserCloudData.Instance.gold = believedGold);
        Game.Click("start");
        Game.UntilPopup("not_enough_gold");
        Game.DismissPopups();
        // The balance shown is the server's again, even where the client believed in 50,000.
        Assert.True(Game.Shows("10,000"));
        Assert.Equal(0, Rule.Instance.lineCnt);

        Game.StartNewGame(7);
        // The 7 x 7 board costs 35% of the configured price, 7000 of 20,000 as it is 140 of 400,
        // so the player can afford it.
        Assert.Equal(StartingGold - 7000, Gold);
    }

    private void AssertCost(int gold) => Assert.Contains(Words.Format("new_game_msg", gold), Game.VisibleTexts());
}
