using System.Globalization;
using Tessaly.Foundation;
using Tessaly.Net.Sockets;
using Tessaly.Wire;

namespace Tessaly.Net;

/// <summary>The link to the game server: login, connection and requests. It lives for the whole run.</summary>
/// <param name="findServer">Asked before each attempt to connect. Its failure says why there is no server.</param>
public sealed partial class ConnManager(Func<Task<ServerEndpoint>> findServer) : Node
{
    /// <summary>Separates an engine query's header from its body.</summary>
    public const string DELIM = "^";

    private static TokenVault? preparedVault;
    private static SynchronizationContext? s_MainContext;
    private static int s_MainThreadId;

    private ServerEndpoint? server;
    private ServerSocket? socket;

    public enum CONN_STATE
    {
        disconnected,
        connected,
        logon,
    }

    public static ConnManager Instance { get; private set; } = null!;

    /// <summary>The server's address, such as "https://host:6656"; empty until a server has been found.</summary>
    public static string BaseUrl => Instance?.server?.Address.GetLeftPart(UriPartial.Authority) ?? "";

    public CONN_STATE connState { get; private set; }

    /// <summary>A login, a handshake, a greeting or the answer to a request is on its way.</summary>
    public bool IsWaitingForServer =>
        attemptUnderWay || pendingSocketRequests.Values.Any(request => request.SentOn is { IsConnected: true });

    public static bool IsOnMainThread() => Environment.CurrentManagedThreadId == s_MainThreadId;

    public static void RunOnMainThread(Action action)
    {
        if (s_MainContext is null || IsOnMainThread())
            action();
        else
            s_MainContext.Post(_ => action(), null);
    }

    /// <summary>A client with the link's trust for the game server's address, and the system's for any other.</summary>
    public static HttpClient CreateHttpClient(Uri address) =>
        Instance?.server is { } game && address.GetLeftPart(UriPartial.Authority) == BaseUrl
            ? new HttpClient(game.Connections, disposeHandler: false)
            : new HttpClient();

    public bool hasLogon() => connState == CONN_STATE.logon;

    protected override void OnCreate()
    {
        s_MainContext = SynchronizationContext.Current;
        s_MainThreadId = Environment.CurrentManagedThreadId;
        Device.KeepScreenAwake();
        Instance = this;
        InitManager.PROGRAM_VERSION = Device.AppVersion;
        deviceUniqueId = Device.UniqueId;

        string keys = KeysFolder(Device.DataFolder);
        if (preparedVault?.Folder == keys)
        {
            vault = preparedVault;
        }
        else
        {
            preparedVault?.Dispose();
            vault = new TokenVault(keys);
            _ = Task.Run(WarmUp);
        }
        preparedVault = null;
    }

    /// <summary>
    /// Begins, on other threads, what the first login waits for: its keys, and the first use of the date, JSON and
    /// socket code. For a program that starts the link later, before its window opens.
    /// </summary>
    /// <param name="server">The server as the start finds it: once found, a connection to it is opened ahead.</param>
    /// <param name="giveUp">Gives up the connection ahead, and the wait for the server before it.</param>
    /// <returns>Ends when all of it has: the program must not end before, under a thread in the native libraries.</returns>
    public static Task Prepare(string dataFolder, Task<ServerEndpoint> server, CancellationToken giveUp)
    {
        preparedVault = new TokenVault(KeysFolder(dataFolder));
        return Task.WhenAll(preparedVault.Opened, Task.Run(WarmUp), OpenAheadAsync(server, giveUp));
    }

    private static async Task OpenAheadAsync(Task<ServerEndpoint> server, CancellationToken giveUp)
    {
        ServerEndpoint found;
        try
        {
            found = await server.WaitAsync(giveUp).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The game's own attempt meets the same failure, and tells the player.
            return;
        }
        await found.OpenAheadAsync(giveUp);
    }

    private static string KeysFolder(string dataFolder) => Path.Combine(dataFolder, "keys");

    protected override void OnStart() => ConnectSocketAsync().Forget();

    protected override void OnDestroy()
    {
        connState = CONN_STATE.disconnected;
        attemptUnderWay = false;
        DisposeSocket();
        vault?.Dispose();
    }

    /// <summary>Pays for the first use of the JSON and socket code on another thread, while the server starts.</summary>
    private static void WarmUp()
    {
        // The first date read loads the culture data.
        _ = DateTimeOffset.TryParse(
            "2000-01-01T00:00:00Z", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _);
        WireJson.Write(new LoginRequest());
        WireJson.Read<AuthInfo>("{}");
        var nowhere = new ServerEndpoint(new Uri("https://localhost"), null);
        new ServerSocket(nowhere, [], new SynchronizationContext()).Dispose();
        WireJson.Read<ConnectedData>(WireJson.Write(new ConnectedData { user = new(), config = new() }));
    }
}
