using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Rules;
using Tessaly.Shell.Menu;

namespace Tessaly.Tests.Support;

// What a player does in the lobby scene.
public sealed partial class TestGame
{
    /// <summary>The name of the menu screen that is shown, if the lobby scene is there.</summary>
    public string? MenuState => MainMenuStateMachine.Instance?.CurrentStateName;

    /// <param name="tab">"play", "problems", "shop", "games" or "more".</param>
    public void OpenTab(string tab) => Click("tab_" + tab);

    /// <summary>Opens the dropdown of that name and clicks the option with that text.</summary>
    public void Choose(string dropdownName, string optionText)
    {
        Click(dropdownName);
        Click(optionText);
    }

    /// <summary>Opens the new-game screen and sets every option that the others leave open.</summary>
    /// <param name="playWay">0 is komi 6.5, 1 no komi, 2 to 9 that many handicap stones, and 10 komi 7.5.</param>
    /// <param name="clock">Minutes, seconds of a period and periods, as the list offers them.</param>
    public void SetUpNewGame(
        int size = 9,
        STONE stone = STONE.black,
        int playWay = 0,
        GAME_TYPE type = GAME_TYPE.FULL,
        (int Minutes, int Seconds, int Periods)? clock = null,
        int level = 5,
        int subLevel = 6)
    {
        OpenTab("play");
        Click("new_game");
        Choose("label_search_effort", subLevel - 1);
        Choose("label_engine_level", level - 1);
        Choose("label_game_type", (int)type);
        Choose("label_player_stone", (int)stone - 1);
        Choose("label_board", (Rule.MaxLineCnt - size) / 2);
        Choose("label_play_way", playWay);
        Choose("label_clock", clock is var (minutes, seconds, periods)
            ? Words.Format("game_time", minutes, seconds, periods)
            : Words.Of("no_time_limit"));
    }

    /// <summary>Sets a game up, pays for it in place of any unfinished one, and waits for the game scene.</summary>
    /// <inheritdoc cref="SetUpNewGame"/>
    public void StartNewGame(
        int size = 9,
        STONE stone = STONE.black,
        int playWay = 0,
        GAME_TYPE type = GAME_TYPE.FULL,
        (int Minutes, int Seconds, int Periods)? clock = null,
        int level = 5,
        int subLevel = 6)
    {
        SetUpNewGame(size, stone, playWay, type, clock, level, subLevel);
        bool unfinished = File.Exists(InitManager.SAVE_FILE_PATH);
        Click("start");
        if (unfinished)
            ClickText("confirm");
        UntilScene(InitManager.GAME_SCENE);
    }

    /// <summary>Continues the unfinished game from the lobby, and waits for the game scene.</summary>
    public void ContinueGame()
    {
        Click("load_game");
        UntilScene(InitManager.GAME_SCENE);
    }

    private void Choose(string dropdownName, int index)
    {
        var dropdown = Scenes.Find<Dropdown>(dropdownName)!;
        if (dropdown.Interactable)
            Choose(dropdownName, dropdown.Options[index].Text);
    }
}
