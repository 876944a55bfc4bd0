using System.Text.Json;

namespace Tessaly.Wire;

/// <summary>Prices, limits and versions. The game fills in defaults for what is empty or zero.</summary>
public sealed class ServerConfig
{
    public int goldForAd;

    /// <summary>The price of a query's variations; -1 is free.</summary>
    public int goldForVariation;

    /// <summary>Engine visits of the six sub-levels of the strongest level; the others follow.</summary>
    public int[] gameSubLevel1 = [];

    public int[] gameSubLevel2 = [];
    public int[] gameSubLevel3 = [];
    public int[] gameSubLevel4 = [];
    public int[] gameSubLevel5 = [];
    public int[] gameSubLevel6 = [];
    public AdConfig adc = new();

    /// <summary>Keys and JSON values, in turn, that are added to every engine query.</summary>
    public string[] katago = [];

    public AppVersion appVersion = new();
    public int gameGold;

    /// <summary>Price factors for 7, 9, 11, 13, 15, 17 and 19 lines.</summary>
    public double[] goldRatePerLine = [];

    /// <summary>How sure the ownership of a point must be for it to count.</summary>
    public float countBound;

    /// <summary>Engine search time in seconds.</summary>
    public int maxTime;

    public AIGame aiGame = new() { gold = 600, maxVisits = 1200, maxTime = 60 };
    public JsonElement? ping;
    public Cache? cache;
    public int earlyGameGold;
    public int earlyGameMaxStones;

    /// <summary>For the game board, then the problem board.</summary>
    public float[] boardLineThickness = [];
}
