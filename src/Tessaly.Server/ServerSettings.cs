using System.Globalization;
using System.Net;

namespace Tessaly.Server;

/// <summary>Everything that can be set about a server.</summary>
/// <param name="Folder">The server's own folder: database, secrets and uploads.</param>
public sealed record ServerSettings(string Folder)
{
    public const int DefaultPort = 6656;

    private const long Megabyte = 1024 * 1024;

    private static readonly int[] Levels = [40, 20, 15, 10, 6];

    /// <summary>Where to listen; port 0 takes any free one.</summary>
    public IPEndPoint Listen { get; init; } = new(IPAddress.Loopback, DefaultPort);

    /// <summary>For a server inside the game, whose port nobody else needs to know.</summary>
    public bool UseFreePortIfBusy { get; init; }

    /// <summary>A PEM certificate or chain. Without one the server makes its own.</summary>
    public string? TlsCertificateFile { get; init; }

    public string? TlsKeyFile { get; init; }

    /// <summary>A JSON file laid over the prices, limits and versions that are sent to players.</summary>
    public string? ConfigFile { get; init; }

    public string ProblemsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "problems");

    /// <summary>A path, or a name to look for on the search path.</summary>
    public string KataGo { get; init; } = "katago";

    /// <summary>The model of every level that has none in <see cref="KataGoLevelModels"/>.</summary>
    public string? KataGoModel { get; init; }

    public IReadOnlyDictionary<int, string> KataGoLevelModels { get; init; } = new Dictionary<int, string>();

    public string? KataGoConfigFile { get; init; }

    /// <summary>A path, or a name to look for on the search path and in /usr/games.</summary>
    public string GnuGo { get; init; } = "gnugo";

    /// <summary>The pause between a socket's heartbeats. They watch the network, so they run on real time.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(25);

    /// <summary>How long a peer may take to answer a heartbeat, or to authenticate.</summary>
    public TimeSpan PingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Where server.log stops, with a note; far beyond what a busy day writes.</summary>
    public long LogMaxBytes { get; init; } = 10 * Megabyte;

    /// <summary>How many lines of one kind server.log takes in a minute; the rest are counted in one line.</summary>
    public int LogRepeats { get; init; } = 100;

    /// <summary>How many of a player's reports the upload folder keeps; an older one goes when a newer one comes.</summary>
    public int UploadReportsKept { get; init; } = 10;

    /// <summary>The most that the upload folder may hold, in bytes. Beyond it, reports are refused.</summary>
    public long UploadFolderLimit { get; init; } = 1024 * Megabyte;

    /// <summary>How many uploads may arrive at once. Beyond it, one is refused rather than kept waiting.</summary>
    public int UploadsInFlight { get; init; } = 32;

    /// <summary>How long an upload may take to arrive. It watches the network, so it runs on real time.</summary>
    public TimeSpan UploadTimeLimit { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>The sockets open at once, those not yet logged in among them. A newcomer beyond is refused.</summary>
    public int MaxConnections { get; init; } = 2000;

    /// <summary>The sockets of one player. The game needs one; a new one beyond closes that player's oldest.</summary>
    public int SocketsPerPlayer { get; init; } = 3;

    /// <summary>The queries of one player that the engine has not yet answered. One beyond is refused.</summary>
    public int EngineQueriesPerPlayer { get; init; } = 8;

    /// <summary>The queries that wait for the engine, of all players. One beyond is refused.</summary>
    public int EngineQueue { get; init; } = 1000;

    /// <summary>
    /// The queries from one address, whatever its players, that the engine has not yet answered. One beyond is
    /// refused. Enough for a club that plays from behind one router.
    /// </summary>
    public int EngineQueriesPerAddress { get; init; } = 32;

    /// <summary>Reads the environment variables. The server's folder is "server" below the data folder.</summary>
    /// <exception cref="ServerStartException">A variable has a value that cannot be used.</exception>
    public static ServerSettings FromEnvironment(string dataDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? Read(string name) => environment(name)?.Trim() is { Length: > 0 } value ? value : null;

        var levelModels = new Dictionary<int, string>();
        foreach (var level in Levels)
        {
            if (Read($"TESSALY_KATAGO_MODEL_{level}") is { } model)
                levelModels[level] = model;
        }

        // A count too large for its setting bounds nothing, as it says.
        long ReadCount(string name, long otherwise, long most)
        {
            if (Read(name) is not { } text)
                return otherwise;
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1)
                throw new ServerStartException($"{name} is \"{text}\"; it should be a whole number above 0.");
            return Math.Min(count, most);
        }

        int Count(string name, int otherwise) => (int)ReadCount(name, otherwise, int.MaxValue);

        var defaults = new ServerSettings(Path.Combine(dataDir, "server"));
        return defaults with
        {
            Listen = Read("TESSALY_LISTEN") is { } listen ? ParseListen(listen) : defaults.Listen,
            TlsCertificateFile = Read("TESSALY_TLS_CERT"),
            TlsKeyFile = Read("TESSALY_TLS_KEY"),
            ConfigFile = Read("TESSALY_SERVER_CONFIG"),
            ProblemsFolder = Read("TESSALY_PROBLEMS_DIR") ?? defaults.ProblemsFolder,
            KataGo = Read("TESSALY_KATAGO") ?? defaults.KataGo,
            KataGoModel = Read("TESSALY_KATAGO_MODEL"),
            KataGoLevelModels = levelModels,
            KataGoConfigFile = Read("TESSALY_KATAGO_CONFIG"),
            GnuGo = Read("TESSALY_GNUGO") ?? defaults.GnuGo,
            LogMaxBytes = ReadCount("TESSALY_LOG_MAX_BYTES", defaults.LogMaxBytes, long.MaxValue),
            LogRepeats = Count("TESSALY_LOG_REPEATS", defaults.LogRepeats),
            UploadReportsKept = Count("TESSALY_UPLOAD_REPORTS_KEPT", defaults.UploadReportsKept),
            UploadFolderLimit = ReadCount("TESSALY_UPLOAD_MAX_MB", defaults.UploadFolderLimit / Megabyte, long.MaxValue / Megabyte)
                * Megabyte,
            UploadsInFlight = Count("TESSALY_UPLOADS_IN_FLIGHT", defaults.UploadsInFlight),
            UploadTimeLimit = TimeSpan.FromSeconds(
                Count("TESSALY_UPLOAD_SECONDS", (int)defaults.UploadTimeLimit.TotalSeconds)),
            MaxConnections = Count("TESSALY_MAX_CONNECTIONS", defaults.MaxConnections),
            SocketsPerPlayer = Count("TESSALY_SOCKETS_PER_PLAYER", defaults.SocketsPerPlayer),
            EngineQueriesPerPlayer = Count("TESSALY_ENGINE_QUERIES_PER_PLAYER", defaults.EngineQueriesPerPlayer),
            EngineQueue = Count("TESSALY_ENGINE_QUEUE", defaults.EngineQueue),
            EngineQueriesPerAddress = Count("TESSALY_ENGINE_QUERIES_PER_ADDRESS", defaults.EngineQueriesPerAddress),
        };
    }

    private static IPEndPoint ParseListen(string text)
    {
        if (!IPEndPoint.TryParse(text.Replace("localhost", "127.0.0.1"), out var endPoint) || text.All(char.IsDigit))
            throw new ServerStartException($"TESSALY_LISTEN is \"{text}\"; it should look like 127.0.0.1:6656.");

        if (endPoint.Port == 0 && !text.EndsWith(":0", StringComparison.Ordinal))
            endPoint.Port = DefaultPort;
        return endPoint;
    }
}
