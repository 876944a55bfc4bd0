namespace Tessaly.Services.SignIn;

/// <summary>Signs the player in to an account that the server can link, and keeps its id and name.</summary>
public sealed class GooglePlayGameService(ISignInPlatform platform) : Node
{
    /// <summary>The name under which the server links this kind of account.</summary>
    public const string ProviderName = "googlePlay";

    public static GooglePlayGameService Instance { get; private set; } = null!;

    public bool IsInitialized { get; private set; }

    public bool IsLoginRunning { get; private set; }

    public string? PlayerId { get; private set; }

    public string? DisplayName { get; private set; }

    public bool IsAuthenticated => IsInitialized && platform.IsSignedIn;

    public void Initialize()
    {
        if (IsInitialized)
            return;
        platform.Activate();
        IsInitialized = true;
        MyDebug.Log("[GPGS] Initialize success");
    }

    /// <param name="callback">Gets whether it worked, and the player's id. It never runs if a sign-in is open already.</param>
    public void LoginManually(Action<bool, string?>? callback) =>
        Login(platform.SignIn, nameof(LoginManually), "ManuallyAuthenticate", callback);

    /// <summary>Like <see cref="LoginManually"/>, without a dialogue.</summary>
    public void LoginAutomatically(Action<bool, string?>? callback) =>
        Login(platform.SignInSilently, nameof(LoginAutomatically), "Authenticate", callback);

    public void UpdatePlayerInfo()
    {
        (PlayerId, DisplayName) = (platform.UserId, platform.UserDisplayName);
        MyDebug.Log($"[GPGS] UpdatePlayerInfo playerId={PlayerId}, displayName={DisplayName}");
    }

    protected override void OnCreate()
    {
        if (Instance is { IsDestroyed: false })
            Destroy();
        else
            Instance = this;
    }

    private void Login(Action<Action<SignInStatus>> signIn, string way, string step, Action<bool, string?>? callback)
    {
        Initialize();
        if (IsLoginRunning)
            return;
        if (platform.IsSignedIn)
        {
            MyDebug.Log($"[GPGS] {way} already authenticated");
            UpdatePlayerInfo();
            callback?.Invoke(true, PlayerId);
            return;
        }

        IsLoginRunning = true;
        signIn(status =>
        {
            MyDebug.Log($"[GPGS] {way} {step} status={status}");
            IsLoginRunning = false;
            if (status == SignInStatus.Success)
            {
                UpdatePlayerInfo();
                MyDebug.Log($"[GPGS] Login success. playerId={PlayerId}, displayName={DisplayName}");
            }
            else
            {
                PlayerId = DisplayName = null;
                MyDebug.LogWarning($"[GPGS] Login failed. status={status}");
            }
            callback?.Invoke(status == SignInStatus.Success, PlayerId);
        });
    }
}
