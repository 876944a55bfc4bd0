using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Tessaly.Foundation;
using Tessaly.Net;
using Tessaly.Server;
using Tessaly.Server.Engines;
using Tessaly.Shell;

namespace Tessaly.Tests.Support;

/// <summary>
/// What outlives one run of the game: a data folder, a clock and a real server on loopback. Launch the game in it
/// twice to test a restart.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private ServerEndpoint? endpoint;

    public TestWorld()
        : this(Directory.CreateTempSubdirectory("tessaly-").FullName)
    {
    }

    /// <param name="folder">The data folder, made if it is not there and deleted at the end.</param>
    public TestWorld(string folder)
    {
        Folder = Directory.CreateDirectory(folder).FullName;
        Settings = new GameSettings(Folder);
        ServerSettings =
            new ServerSettings(Path.Combine(Folder, "server")) { Listen = new IPEndPoint(IPAddress.Loopback, 0) };
    }

    public string Folder { get; }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 9, 12, 0, 0, TimeSpan.Zero));

    public GameSettings Settings { get; set; }

    public ServerSettings ServerSettings { get; set; }

    /// <summary>Plays in place of the installed engine.</summary>
    public IGoEngine? Engine { get; set; }

    public string Locale { get; set; } = "en-US";

    /// <summary>Leaves the consent form to be answered. Otherwise adverts are allowed before the game starts.</summary>
    public bool AsksConsent { get; set; }

    public GameServer? Server { get; private set; }

    /// <summary>Where the game looks for its server: by default this world's own, started at the first launch.</summary>
    public Func<Task<ServerEndpoint>>? FindServer { get; set; }

    /// <summary>Lays JSON over the prices, limits and versions of the server when it next starts.</summary>
    public TestWorld WithServerConfig(string json)
    {
        string path = Path.Combine(Folder, "server-config.json");
        File.WriteAllText(path, json);
        ServerSettings = ServerSettings with { ConfigFile = path };
        return this;
    }

    /// <summary>Starts the server; after <see cref="StopServer"/>, on the same port.</summary>
    public void StartServer()
    {
        Server = Task.Run(() => GameServer.StartAsync(ServerSettings, Engine, Clock)).GetAwaiter().GetResult();
        ServerSettings = ServerSettings with { Listen = new IPEndPoint(IPAddress.Loopback, Server.Address.Port) };
        endpoint = new ServerEndpoint(Server.Address, Server.Certificate);
    }

    public void StopServer()
    {
        if (Server is { } running)
            Task.Run(() => running.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        Server = null;
    }

    /// <summary>The first column of a query of the server's database.</summary>
    public List<string> AskDatabase(string query)
    {
        using var database =
            new SqliteConnection($"Data Source={Path.Combine(ServerSettings.Folder, "players.db")};Pooling=false");
        database.Open();
        using var command = new SqliteCommand(query, database);
        using var reader = command.ExecuteReader();
        List<string> rows = [];
        while (reader.Read())
            rows.Add(reader.GetString(0));
        return rows;
    }

    /// <summary>Holds the server's database as another program may, with its write lock, until disposed.</summary>
    public IDisposable HoldDatabase()
    {
        var other = new SqliteConnection($"Data Source={Path.Combine(ServerSettings.Folder, "players.db")};Pooling=false");
        other.Open();
        using var command = new SqliteCommand("BEGIN EXCLUSIVE", other);
        command.ExecuteNonQuery();
        return other;
    }

    /// <summary>Starts the game as a new process would, and runs its first frame.</summary>
    public TestGame Launch(int width = 540, int height = 960)
    {
        if (FindServer is null && endpoint is null)
            StartServer();
        var findServer = FindServer ?? (() => Task.FromResult(endpoint!));
        return new TestGame(this, () => TessalyApp.Start(Settings, findServer), width, height);
    }

    /// <summary>Starts the game as the program does when it cannot go on, to say why.</summary>
    public TestGame LaunchRefused(string reasonKey, object[] arguments, int width = 540, int height = 960) =>
        new(this, () => TessalyApp.CannotStart(reasonKey, arguments), width, height);

    public void Dispose()
    {
        StopServer();
        Directory.Delete(Folder, recursive: true);
    }
}
