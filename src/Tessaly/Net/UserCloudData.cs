using Tessaly.Wire;

namespace Tessaly.Net;

/// <summary>The player's data as the server last sent them.</summary>
public sealed class UserCloudData
{
    public string deviceId = "";

    /// <summary>The day's count of rewarded adverts for each source; none before the first greeting.</summary>
    public RewardAd? rewardAd;

    /// <summary>The server has a sign-in linked to this player.</summary>
    public bool gpgsConnected;

    /// <summary>Raised whenever a balance arrives, so that the screens that show it follow.</summary>
    public event Action? GoldChanged;

    public static UserCloudData Instance => field ??= new();

    public int gold
    {
        get;
        set
        {
            field = value;
            GoldChanged?.Invoke();
        }
    }
}
