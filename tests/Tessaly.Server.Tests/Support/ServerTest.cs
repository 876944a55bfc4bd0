using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Tessaly.Server.Engines;

namespace Tessaly.Server.Tests.Support;

/// <summary>Gives each test a folder, a clock and a real server on a free port.</summary>
public abstract class ServerTest : IAsyncLifetime
{
    protected const string Sgf = "(;SZ[9]C[흑선 \\] (]AB[aa]AW[ba](;B[bb]C[RIGHT]))";

    private readonly ConcurrentBag<WirePlayer> players = [];

    protected ServerTest() => Settings = new ServerSettings(Path.Combine(Folder, "server"))
    {
        Listen = new IPEndPoint(IPAddress.Loopback, 0),
        ProblemsFolder = Path.Combine(Folder, "problems"),
    };

    protected string Folder { get; } = Directory.CreateTempSubdirectory("tessaly-server-").FullName;
    protected TestClock Clock { get; } = new();
    protected ConcurrentQueue<string> Log { get; } = [];
    protected ServerSettings Settings { get; set; }

    /// <summary>Where the server's lines are also written, as an operator reads them, if anywhere.</summary>
    protected LogFile? LogFile { get; set; }
    protected GameServer? Server { get; private set; }

    public Task InitializeAsync() => Task.CompletedTask;

    public virtual async Task DisposeAsync()
    {
        foreach (var player in players)
            player.Dispose();
        await StopAsync();
        Directory.Delete(Folder, recursive: true);
    }

    protected static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>The recorded exchange with the real KataGo whose description begins so.</summary>
    protected static (string Moves, JsonNode Answer) Recorded(string description)
    {
        var recording = File.ReadLines(Fixture("katago-1.17.2.jsonl"))
            .Select(line => JsonNode.Parse(line)!)
            .Single(entry => entry["case"]!.ToString().StartsWith(description, StringComparison.Ordinal));
        var moves = JsonNode.Parse(recording["stdin"]!.ToString())!["moves"]!.AsArray();
        return (
            string.Join(", ", moves.Select(move => $"{move![0]} {move[1]}")),
            JsonNode.Parse(recording["stdout"]!.AsArray()[^1]!.ToString())!);
    }

    /// <summary>Waits for something that only another process can bring about.</summary>
    protected static async Task Until(Func<bool> condition)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!condition())
            await Task.Delay(10, patience.Token);
    }

    /// <summary>An orphan that nobody has reaped yet counts as ended.</summary>
    protected static bool HasEnded(int processId)
    {
        using var ps = Process.Start(new ProcessStartInfo("ps", $"-o stat= -p {processId}")
        {
            RedirectStandardOutput = true,
        })!;
        return ps.StandardOutput.ReadToEnd().Trim() is "" or ['Z', ..];
    }

    /// <summary>Starts the server, or starts it again with the current settings.</summary>
    protected async Task<GameServer> StartAsync(IGoEngine? engine = null)
    {
        await StopAsync();
        return Server = await GameServer.StartAsync(Settings, engine, Clock, (line, important) =>
        {
            Log.Enqueue(line);
            LogFile?.Write(line, important);
        });
    }

    protected async Task StopAsync()
    {
        if (Server is not null)
            await Server.DisposeAsync();
        Server = null;
    }

    /// <summary>A client that has not logged in yet.</summary>
    /// <param name="from">The loopback address that it connects from: 127.0.0.2 for a stranger, 127.0.0.3 for
    /// another player, and by default 127.0.0.1.</param>
    protected async Task<WirePlayer> StrangerAsync(string? from = null)
    {
        var server = Server ?? await StartAsync();
        return Keep(new WirePlayer(server.Address, server.Certificate, from is null ? null : IPAddress.Parse(from)));
    }

    protected async Task<WirePlayer> JoinAsync(string id = "ann", string? from = null) =>
        await (await StrangerAsync(from)).JoinAsync(id);

    /// <summary>A client from the address, or one that the proxy, if any, names as its client's.</summary>
    protected async Task<WirePlayer> FromAsync(string? proxy, string address)
    {
        if (proxy is null)
            return await StrangerAsync(address);
        var player = await StrangerAsync(proxy);
        player.Http.DefaultRequestHeaders.Add("X-Forwarded-For", address);
        return player;
    }

    protected WirePlayer Keep(WirePlayer player)
    {
        players.Add(player);
        return player;
    }

    protected string Write(string path, string content)
    {
        var file = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
        return file;
    }

    /// <summary>Runs SQL on the server's database beside the server, and gives the first column of its rows.</summary>
    protected List<string> AskDatabase(string query)
    {
        using var database = new SqliteConnection($"Data Source={Settings.Folder}/players.db;Pooling=False");
        database.Open();
        using var command = new SqliteCommand(query, database);
        using var reader = command.ExecuteReader();
        List<string> rows = [];
        while (reader.Read())
            rows.Add(reader.GetValue(0).ToString()!);
        return rows;
    }

    protected void Configure(string json) => Settings = Settings with { ConfigFile = Write("config.json", json) };

    /// <summary>A GNU Go whose processes can be found with <see cref="GnuGoProcessIds"/>.</summary>
    /// <param name="fixture">The script that runs it.</param>
    protected string TracedGnuGo(string fixture = "gnugo.sh")
    {
        // A link, not a copy: a file that was only just written can be too busy to run.
        return File.CreateSymbolicLink(Path.Combine(Folder, "gnugo.sh"), Fixture(fixture)).FullName;
    }

    protected int[] GnuGoProcessIds()
    {
        var pids = Path.Combine(Folder, "gnugo.sh.pids");
        return File.Exists(pids) ? [.. File.ReadLines(pids).Select(int.Parse)] : [];
    }
}
