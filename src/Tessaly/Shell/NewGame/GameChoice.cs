using System.Globalization;
using Tessaly.Foundation.Options;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Wire;

namespace Tessaly.Shell.NewGame;

/// <summary>What the player chose for a new game, and what follows from it.</summary>
/// <param name="FightWay">0 is komi 6.5, 1 no komi, 2 to 9 that many handicap stones, and 10 komi 7.5.</param>
/// <param name="GameTime">One of <see cref="NewGameManager.GameTimeOptions"/>.</param>
internal sealed record GameChoice(
    GAME_LEVEL Level, GAME_SUBLEVEL SubLevel, GAME_TYPE Type, STONE Stone, int FightWay, int LineCnt, string GameTime)
{
    public const int NoKomi = 1;
    public const int LargeKomi = 10;
    public const int SmallestHandicap = 2;

    /// <summary>The engine at full strength, which has a price of its own.</summary>
    public bool IsAIGame => SubLevel == GAME_SUBLEVEL.LEVEL7;

    public string TradeCode => Type == GAME_TYPE.FULL ? Protocol.CG_FG : Protocol.CG_EG;

    public int HandicapStones => FightWay is >= SmallestHandicap and <= Handicap.Max ? FightWay : 0;

    /// <summary>The most handicap stones that the board takes.</summary>
    public int LargestHandicap => LineCnt switch
    {
        7 => 2,
        9 or 11 => 4,
        13 or 15 => 6,
        17 => 8,
        _ => Handicap.Max,
    };

    private float Komi => FightWay switch
    {
        0 => 6.5f,
        LargeKomi => 7.5f,
        _ => 0,
    };

    /// <summary>Main time, period and number of periods from "600:30:3".</summary>
    public static int[] ParseClock(string gameTime) =>
        Array.ConvertAll(gameTime.Split(':'), part => int.Parse(part, CultureInfo.InvariantCulture));

    public int Cost(ServerConfig config)
    {
        int basePrice = IsAIGame ? config.aiGame.gold : Type == GAME_TYPE.FULL ? config.gameGold : config.earlyGameGold;
        return (int)(config.goldRatePerLine[(LineCnt - Rule.MinLineCnt) / 2] * basePrice);
    }

    /// <summary>Makes these the rules of the next game, and winds its clock.</summary>
    public void Apply()
    {
        var rule = Rule.Instance;
        (rule.gameLevel, rule.gameSubLevel) = (Level, SubLevel);
        (rule.gameMode, rule.gameType, rule.playerStone) = (GAME_MODE.NEW_GAME, Type, Stone);
        (rule.rule, rule.komi, rule.handicap) = ("tromp-taylor", Komi, HandicapStones);
        (rule.lineCnt, rule.gameTime) = (LineCnt, ParseClock(GameTime));

        var preferences = Device.Preferences;
        preferences.SetFloat(GameTimeChecker.LeftTimeKey, rule.gameTime[0]);
        preferences.SetInt(GameTimeChecker.PeriodKey, rule.gameTime[1]);
        preferences.SetInt(GameTimeChecker.PeriodsLeftKey, rule.gameTime[2]);
        preferences.SetInt(GameTimeChecker.ModeKey, -1);
    }

    /// <summary>Keeps the choices for the next time the screen opens.</summary>
    public void Remember()
    {
        SaveData.LoadOption();
        (SaveData.GameLevel, SaveData.GameSubLevel) = ((int)Level, (int)SubLevel);
        (SaveData.GameType, SaveData.PlayerStone, SaveData.FightWayVal) = ((int)Type, (int)Stone, FightWay);
        (SaveData.LineCnt, SaveData.GameTime) = (LineCnt.ToString(CultureInfo.InvariantCulture), GameTime);
        SaveData.SaveOption();
    }
}
