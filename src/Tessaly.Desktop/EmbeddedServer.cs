using Tessaly.Net;
using Tessaly.Server;
using Tessaly.Server.Engines;

namespace Tessaly.Desktop;

/// <summary>The server inside the game. It begins to start at once, and stops, with its engine, when disposed.</summary>
internal sealed class EmbeddedServer : IDisposable
{
    private readonly Func<Task<GameServer>> start;
    private Task<GameServer> starting;

    public EmbeddedServer(string dataFolder, HostNotices notices)
        : this(
            () => ServerSettings.FromEnvironment(dataFolder) with { UseFreePortIfBusy = true },
            Path.Combine(dataFolder, "server.log"),
            notices)
    {
    }

    /// <param name="settings">Read when the server starts, and again at each new try.</param>
    /// <param name="logPath">Begun afresh. The terminal is left to the game.</param>
    /// <param name="notices">Told what the player has to know of the server's files.</param>
    /// <param name="engine">Plays in place of the installed engines.</param>
    internal EmbeddedServer(
        Func<ServerSettings> settings,
        string logPath,
        HostNotices notices,
        IGoEngine? engine = null,
        TimeProvider? clock = null)
    {
        var log = new LogFile(logPath, notices, afresh: true);
        start = () => Task.Run(async () =>
        {
            var server = await GameServer.StartAsync(settings(), engine, clock, line =>
            {
                if (!log.TryAppend(line))
                    Console.Error.WriteLine(line);
            });
            if (server.SetAsideDatabase is not null)
                notices.Tell("progress_unreadable");
            return server;
        });
        starting = start();
    }

    /// <summary>Where it listens. After a failed start, each call tries again.</summary>
    public async Task<ServerEndpoint> FindAsync()
    {
        if (starting.IsFaulted)
            starting = start();
        var server = await starting.ConfigureAwait(false);
        return new ServerEndpoint(server.Address, server.Certificate);
    }

    public void Dispose()
    {
        Task.WaitAny(starting);
        if (starting.IsCompletedSuccessfully)
            starting.Result.DisposeAsync().AsTask().Wait();
    }
}
