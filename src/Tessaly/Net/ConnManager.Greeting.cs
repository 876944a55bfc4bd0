using System.Text.Json;
using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Wire;

namespace Tessaly.Net;

// The server's greeting: the player's data, the configuration, and with them the logon.
public sealed partial class ConnManager
{
    /// <summary>Raised just before each logon, so that a game in progress can ask the engine again.</summary>
    public event Action? GameContinues;

    private static bool HasAdvertSettings(string payload) =>
        FirstArgument(payload).GetProperty("config").TryGetProperty("adc", out var adc)
        && adc.ValueKind == JsonValueKind.Object;

    private static void Store(ServerConfig config)
    {
        config.FillDefaults();
        GlobalServerConfig.Instance.config = config;
        try
        {
            // Written to the disk only when changed: the write waits for the disk, and the lobby waits for it.
            if (config.cache is { } lifetimes && !IsStored(lifetimes))
                SaveGameConfig.SaveConfigCache(lifetimes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A full disk is no reason to keep the player out.
            MyDebug.LogWarning("[ConnManager] cache lifetimes not stored: " + error.Message);
        }
    }

    private static bool IsStored(Cache lifetimes) => SaveGameConfig.LoadConfigCache() is { } stored
        && stored.problemIds == lifetimes.problemIds && stored.rankDefinition == lifetimes.rankDefinition;

    private static void Store(UserData user)
    {
        var adverts = user.rewardAd ?? RewardAd.On(Time.Provider.GetLocalNow());
        adverts.cnt = ServerConfigDefaults.PerSource(adverts.cnt);

        var player = UserCloudData.Instance;
        player.deviceId = user.deviceId;
        player.gpgsConnected = user.gpgsConnected;
        player.rewardAd = adverts;
        player.gold = user.gold;
        MyDebug.Log($"[ConnManager] deviceId: {user.deviceId}, gold: {user.gold}, "
            + $"rewardAd: {adverts.date}, {adverts.cnt[0]}, {adverts.cnt[1]}, gpgsConnected: {user.gpgsConnected}");
    }

    private void OnConnectionCompleted(string payload)
    {
        MyDebug.Log("[ConnManager] WebSocket socket:connection_completed received: <<<< " + payload);
        var data = GetFirstSocketArgByFieldJson<ConnectedData>(payload);
        if (data?.user is not { deviceId.Length: > 0 } user)
        {
            ClearCachedAuth();
            RejectGreeting("user data not found");
            return;
        }

        MyDebug.Log($"[ConnManager] user data found: {user.deviceId}, {user.gold}, {user.dev}, {user.model}");
        if (data.config is not { } config || !HasAdvertSettings(payload) || !IsReadable(config.appVersion))
        {
            RejectGreeting("config not usable");
            return;
        }

        attemptUnderWay = false;
        connectionsWithoutGreeting = 0;

        // Greeted: the wait that would fail the attempt has nothing left to do, and must not wake the loop.
        StopSteps();

        var versions = config.appVersion;
        MyDebug.Log($"[ConnManager] app version: {Device.AppVersion}, server version: "
            + $"{versions.androidRecommendedVersion}, {versions.androidRequiredVersion}, "
            + $"{versions.iosRecommendedVersion}, {versions.iosRequiredVersion}");
        var (required, recommended) = CheckUpgradeRequired(versions);
        MyDebug.Log($"[ConnManager] upgradeRequired: {required}, upgradeRecommended: {recommended}");
        if (required)
            return;

        Store(config);
        Store(user);
        if (!recommended)
            LogOn();
    }

    private void RejectGreeting(string reason)
    {
        MyDebug.LogError("[ConnManager] " + reason);
        OnConnectFailed();
    }

    private void LogOn()
    {
        GameContinues?.Invoke();
        m_ConnectFailCount = 0;
        connState = CONN_STATE.logon;
        InitManager.Instance.RaiseConnEvent(true);
    }
}
