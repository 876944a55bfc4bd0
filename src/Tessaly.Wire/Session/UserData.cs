namespace Tessaly.Wire;

/// <summary>The player's record: part of the greeting, and both request and answer of the gold ledger.</summary>
public sealed class UserData
{
    public string version = "";
    public string deviceId = "";
    public int gold;
    public string dev = "";
    public string model = "";

    /// <summary>A trade code of <see cref="Protocol"/>.</summary>
    public string tradeCmd = "";

    /// <summary>Gold earned (positive) or spent (negative); 0 for an action paid by an advert.</summary>
    public int amountGold;

    public SocketResponseResult result = new();
    public RewardAd? rewardAd;
    public bool gpgsConnected;
}
