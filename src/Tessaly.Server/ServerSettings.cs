using System.Globalization;
using System.Net;
using System.Net.Sockets;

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

    /// <summary>Runs between the bind of the listening socket and its listen, where another program may take the port.</summary>
    internal Action<Socket>? BetweenBindAndListen { get; init; }

    /// <summary>How long the start waits for another program that holds the database.</summary>
    internal TimeSpan? DatabasePatience { get; init; }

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

    /// <summary>How long a peer may take to answer a heartbeat.</summary>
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

    /// <summary>
    /// How many uploads from one address may arrive at once, of those in flight; the game sends two. An IPv6 /48 may
    /// have four times as many.
    /// </summary>
    public int UploadsPerAddress { get; init; } = 4;

    /// <summary>
    /// How many uploads one address may begin in a minute, after a first burst of as many. An IPv6 /48 may begin four
    /// times as many.
    /// </summary>
    public int UploadsPerMinute { get; init; } = 20;

    /// <summary>
    /// The most that the reports of one address may hold, in bytes; beyond it, its oldest give way. An IPv6 /48 may
    /// hold four times as much.
    /// </summary>
    public long UploadShare { get; init; } = 64 * Megabyte;

    /// <summary>The least rate, in bytes a second, at which an upload must arrive after its first seconds.</summary>
    public int UploadLeastRate { get; init; } = 1024;

    /// <summary>
    /// The sockets open at once, those not yet logged in among them. A newcomer beyond waits beside them to log in,
    /// and then takes the place of another, or is refused.
    /// </summary>
    public int MaxConnections { get; init; } = 2000;

    /// <summary>The sockets of one player. The game needs one; a new one beyond closes that player's oldest.</summary>
    public int SocketsPerPlayer { get; init; } = 3;

    /// <summary>The queries of one player that the engine has not yet answered. One beyond is refused.</summary>
    public int EngineQueriesPerPlayer { get; init; } = 8;

    /// <summary>The queries that wait for the engine, of all players. One beyond is refused.</summary>
    public int EngineQueue { get; init; } = 1000;

    /// <summary>
    /// The new players that one address may create at once, and again in each hour, one at a time. A returning
    /// player's login is never counted.
    /// </summary>
    public int NewPlayersPerAddress { get; init; } = 30;

    /// <summary>The connections of one address, from before their TLS handshake until they close.</summary>
    public int ConnectionsPerAddress { get; init; } = 200;

    /// <summary>
    /// The sockets of one address, those not yet logged in among them. Below <see cref="MaxConnections"/>. A tenth as
    /// many more may open beyond, each to take the place of its player's own socket from the address at its login.
    /// </summary>
    public int SocketsPerAddress { get; init; } = 100;

    /// <summary>
    /// How long a connection may take over each step before it is a player's: its TLS handshake, the headers of a
    /// request, the wait for a request, and a socket's login.
    /// </summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The proxies whose X-Forwarded-For names the address that the bounds count.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>
    /// The queries from one address, whatever its players, that the engine has not yet answered. One beyond is
    /// refused. Enough for a club that plays from behind one router. An IPv6 /48 may have four times as many.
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

        // A bound outside its range is refused by name, rather than cut to it: out of range, it is a mistake.
        long ReadCount(string name, long otherwise, long most = long.MaxValue, long least = 1)
        {
            if (Read(name) is not { } text)
                return otherwise;
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                || count < least || count > most)
            {
                var range = most == long.MaxValue
                    ? $"at least {least.ToString("N0", CultureInfo.InvariantCulture)}"
                    : $"from {least.ToString("N0", CultureInfo.InvariantCulture)} to "
                        + most.ToString("N0", CultureInfo.InvariantCulture);
                throw new ServerStartException($"{name} is \"{text}\"; it should be a whole number {range}.");
            }

            return count;
        }

        int Count(string name, int otherwise, int most = int.MaxValue, int least = 1) =>
            (int)ReadCount(name, otherwise, most == int.MaxValue ? long.MaxValue : most, least);

        TimeSpan Seconds(string name, TimeSpan otherwise, int most) =>
            TimeSpan.FromSeconds(ReadCount(name, (long)otherwise.TotalSeconds, most));

        var defaults = new ServerSettings(Path.Combine(dataDir, "server"));
        if (Read("TESSALY_PROBLEMS_DIR") is { } problems && !Directory.Exists(problems))
        {
            throw new ServerStartException(
                $"TESSALY_PROBLEMS_DIR ({problems}) is not a folder; it should name the top folder of a collection.");
        }

        var maxConnections = Count("TESSALY_MAX_CONNECTIONS", defaults.MaxConnections, 1_000_000);

        // Unless it is set, a small server keeps half its places from any one address.
        var socketsPerAddress = Count(
            "TESSALY_SOCKETS_PER_ADDRESS", Math.Clamp(maxConnections / 2, 1, defaults.SocketsPerAddress));
        if (socketsPerAddress >= maxConnections && maxConnections > 1)
        {
            throw new ServerStartException(
                $"TESSALY_SOCKETS_PER_ADDRESS is {socketsPerAddress}; it should be below TESSALY_MAX_CONNECTIONS "
                + $"({maxConnections}), or one address could take every place.");
        }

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
            LogMaxBytes = ReadCount("TESSALY_LOG_MAX_BYTES", defaults.LogMaxBytes, 1L << 40, least: 1024),
            LogRepeats = Count("TESSALY_LOG_REPEATS", defaults.LogRepeats, 1_000_000),
            UploadReportsKept = Count("TESSALY_UPLOAD_REPORTS_KEPT", defaults.UploadReportsKept, 10_000),
            UploadFolderLimit = ReadCount("TESSALY_UPLOAD_MAX_MB", defaults.UploadFolderLimit / Megabyte, 1L << 24)
                * Megabyte,
            UploadsInFlight = Count("TESSALY_UPLOADS_IN_FLIGHT", defaults.UploadsInFlight, 10_000),

            // A day is far beyond any upload, and well within what a timer can take.
            UploadTimeLimit = Seconds("TESSALY_UPLOAD_SECONDS", defaults.UploadTimeLimit, 24 * 60 * 60),
            UploadsPerAddress = Count("TESSALY_UPLOADS_PER_ADDRESS", defaults.UploadsPerAddress, 10_000),
            UploadsPerMinute = Count("TESSALY_UPLOADS_PER_MINUTE", defaults.UploadsPerMinute, 100_000),
            UploadShare = ReadCount("TESSALY_UPLOAD_SHARE_MB", defaults.UploadShare / Megabyte, 1L << 24) * Megabyte,
            UploadLeastRate = Count("TESSALY_UPLOAD_LEAST_RATE", defaults.UploadLeastRate, 1 << 30),
            MaxConnections = maxConnections,
            SocketsPerPlayer = Count("TESSALY_SOCKETS_PER_PLAYER", defaults.SocketsPerPlayer, 100),
            EngineQueriesPerPlayer = Count(
                "TESSALY_ENGINE_QUERIES_PER_PLAYER", defaults.EngineQueriesPerPlayer, 1000),
            EngineQueue = Count("TESSALY_ENGINE_QUEUE", defaults.EngineQueue, 1_000_000),
            NewPlayersPerAddress = Count("TESSALY_NEW_PLAYERS_PER_ADDRESS", defaults.NewPlayersPerAddress, 1_000_000),
            ConnectionsPerAddress = Count("TESSALY_CONNECTIONS_PER_ADDRESS", defaults.ConnectionsPerAddress, 1_000_000),
            SocketsPerAddress = socketsPerAddress,
            HandshakeTimeout = Seconds("TESSALY_HANDSHAKE_SECONDS", defaults.HandshakeTimeout, 60 * 60),
            TrustedProxies = Read("TESSALY_TRUSTED_PROXIES") is { } proxies ? ParseProxies(proxies) : [],
            EngineQueriesPerAddress = Count(
                "TESSALY_ENGINE_QUERIES_PER_ADDRESS", defaults.EngineQueriesPerAddress, 1_000_000),
        };
    }

    private static IPAddress[] ParseProxies(string text) =>
    [
        .. text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(proxy =>
            IPAddress.TryParse(proxy, out var address)
                ? address
                : throw new ServerStartException(
                    $"TESSALY_TRUSTED_PROXIES names \"{proxy}\"; it should be a list of addresses such as 10.0.0.2,::1.")),
    ];

    private static IPEndPoint ParseListen(string text)
    {
        if (!IPEndPoint.TryParse(text.Replace("localhost", "127.0.0.1"), out var endPoint) || text.All(char.IsDigit))
        {
            throw new ServerStartException(
                $"TESSALY_LISTEN is \"{text}\"; it should be an IP address and a port from 0 to 65535, such as "
                + "127.0.0.1:6656 or [::]:6656.")
            {
                Setting = new SettingFault("TESSALY_LISTEN", text, SettingFaultKind.Unreadable),
            };
        }

        if (endPoint.Port == 0 && !text.EndsWith(":0", StringComparison.Ordinal))
            endPoint.Port = DefaultPort;
        return endPoint;
    }
}
