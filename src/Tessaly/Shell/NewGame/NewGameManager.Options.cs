/*
 * Fills the dropdowns, reads them back as a GameChoice, and keeps choices that depend on each
 * other consistent. Positions carry the meaning: Choice turns each index into an enum value or
 * looks it up in an array, so labels and values must stay in the same order. ListOptions has to
 * run before SelectStoredOptions, which sets the values without notifying; locks, description and
 * price are brought up to date by the change handlers.
 */
using System.Globalization;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Shell.Menu;
using Tessaly.Wire;

namespace Tessaly.Shell.NewGame;

// What the dropdowns offer, and how one choice limits another.
public sealed partial class NewGameManager
{
    /// <summary>Main time, byo-yomi period and number of periods. The first is no clock.</summary>
    public static readonly string[] GameTimeOptions =
    [
        "-1:-1:-1",
        .. from period in (int[])[30, 20, 10]
           from main in (int[])[300, 600, 900, 1200]
           from count in (int[])[3, 2, 1]
           select FormattableString.Invariant($"{main}:{period}:{count}"),
    ];

    /// <summary>
    /// Index 0 stands for GAME_LEVEL 1, and so on. The descriptions use the enum's number instead,
    /// so the first entry here goes with "game_level1_desc".
    /// </summary>
    private static readonly string[] LevelKeys =
        ["game_level40", "game_level20", "game_level15", "game_level10", "game_level6"];

    /// <summary>
    /// The largest board must stay first: index 0 is what an early game is locked to, and what
    /// "default_board" names.
    /// </summary>
    private static readonly int[] BoardSizes = [19, 17, 15, 13, 11, 9, 7];

    private static ServerConfig Config => GlobalServerConfig.Instance.config;

    /// <summary>
    /// Made anew at each read, so it reflects the dropdowns at that moment. Level, effort and stone
    /// add 1 because their enums are counted from 1 here; the type and the way of play use the
    /// index as it is.
    /// </summary>
    private GameChoice Choice => new(
        (GAME_LEVEL)(gameLevelDropdown.Value + 1),
        (GAME_SUBLEVEL)(gameSubLevelDropdown.Value + 1),
        (GAME_TYPE)gameTypeDropdown.Value,
        (STONE)(playerStoneDropdown.Value + 1),
        fightWayDropdown.Value,
        BoardSizes[lineCntDropdown.Value],
        GameTimeOptions[gameTimeDropdown.Value]);

    public void OnGameLevelValueChanged()
    {
        bool aiGame = Choice.IsAIGame;
        // LEVEL7 forces the first level and a full game. Leaving it unlocks both dropdowns but
        // does not bring back the earlier choices.
        Lock(gameLevelDropdown, aiGame, at: 0);
        Lock(gameTypeDropdown, aiGame, at: (int)GAME_TYPE.FULL);
        levelDescText.Text = aiGame
            ? Words.Format("game_levelAI_desc", Config.aiGame.gold)
            : Words.Of($"game_level{(int)Choice.Level}_desc");
        CalulateAndDisplayGoldConsumeInfo();
    }

    public void OnGameTypeValueChanged()
    {
        MyDebug.Log("gameType: " + Choice.Type);
        bool early = Choice.Type == GAME_TYPE.EARLY;
        // An early game is played without komi or handicap on the 19-line board, so both dropdowns
        // are fixed to that.
        Lock(fightWayDropdown, early, at: GameChoice.NoKomi);
        Lock(lineCntDropdown, early, at: 0);
        CalulateAndDisplayGoldConsumeInfo();
    }

    public void CalulateAndDisplayGoldConsumeInfo()
    {
        calculatedConsumeGold = Choice.Cost(Config);
        infoText.Text = Words.Format("new_game_msg", calculatedConsumeGold);
    }

    private static void Lock(Dropdown dropdown, bool locked, int at)
    {
        // The value is changed only when locking; unlocking leaves it as it stands.
        if (locked)
            dropdown.Value = at;
        dropdown.Interactable = !locked;
        // A locked choice still counts, so it stays readable.
        dropdown.Label.Color = locked ? Theme.QuietText : Theme.Text;
    }

    private void OnLineCntValueChanged()
    {
        var choice = Choice;
        // Moves the choice away before its option is disabled. With 6 stones chosen, a change to 9
        // lines, which take at most 4, falls back to no komi; the loop then enables 2 to 4 and
        // disables the rest. The snapshot stays valid, as LargestHandicap depends only on the
        // board.
        if (choice.HandicapStones > choice.LargestHandicap)
            fightWayDropdown.Value = GameChoice.NoKomi;
        for (int stones = GameChoice.SmallestHandicap; stones <= Handicap.Max; stones++)
            fightWayController.EnableOption(stones, stones <= choice.LargestHandicap);
        CalulateAndDisplayGoldConsumeInfo();
    }

    private void ListOptions()
    {
        gameLevelDropdown.SetOptions(LevelKeys.Select(Words.Of));
        gameSubLevelDropdown.SetOptions(
            Enum.GetValues<GAME_SUBLEVEL>().Select(level => Words.Of($"game_sublevel{(int)level}")));
        // The index is cast to GAME_TYPE, so these labels must follow the enum's numbers.
        gameTypeDropdown.SetOptions([Words.Format("early_game", Config.earlyGameMaxStones), Words.Of("full_game")]);
        playerStoneDropdown.SetOptions([Words.Of("black"), Words.Of("white")]);
        // Gives the ways 0 to 10, so the index is the FightWay itself.
        fightWayDropdown.SetOptions(
            Enumerable.Range(0, GameChoice.LargeKomi + 1).Select(way => Words.Of($"play_way{way}")));
        lineCntDropdown.SetOptions([Words.Of("default_board"), .. BoardSizes.Skip(1).Select(size => $"{size} x {size}")]);
        // "300:30:3" is worded with 5 minutes, 30 seconds and 3 periods, and the first option as
        // no time limit.
        gameTimeDropdown.SetOptions(GameTimeOptions.Select(GameChoice.ParseClock).Select(ClockWording.Of));
    }

    // A dropdown takes the nearest of its options for an index that it does not have: the first, for an unknown text.
    private void SelectStoredOptions()
    {
        SaveData.LoadOption();
        gameLevelDropdown.SetValueWithoutNotify(SaveData.GameLevel - 1);
        gameSubLevelDropdown.SetValueWithoutNotify(SaveData.GameSubLevel - 1);
        gameTypeDropdown.SetValueWithoutNotify(SaveData.GameType);
        playerStoneDropdown.SetValueWithoutNotify(SaveData.PlayerStone - 1);
        fightWayDropdown.SetValueWithoutNotify(SaveData.FightWayVal);
        // The board and the clock are stored as text, not by index, so a stored choice survives a
        // reordering of their lists.
        lineCntDropdown.SetValueWithoutNotify(
            Array.FindIndex(BoardSizes, size => size.ToString(CultureInfo.InvariantCulture) == SaveData.LineCnt));
        gameTimeDropdown.SetValueWithoutNotify(Array.IndexOf(GameTimeOptions, SaveData.GameTime));
    }
}
