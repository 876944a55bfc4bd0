using Tessaly.Net;
using Tessaly.Server;
using Tessaly.Server.Engines;

namespace Tessaly.Desktop;

/// <summary>The server inside the game. It begins to start at once, and stops, with its engine, when disposed.</summary>
internal sealed class EmbeddedServer : IDisposable
{
    private readonly Func<Task<GameServer>> start;
    private LogFile? log;
    private Task<GameServer> starting;

    public EmbeddedServer(string dataFolder, HostNotices notices)
        : this(
            () => ServerSettings.FromEnvironment(dataFolder) with { UseFreePortIfBusy = true },
            Path.Combine(dataFolder, "server.log"),
            notices)
    {
    }

    /// <param name="settings">Read when the server starts, and again at each new try.</param>
    /// <param name="logPath">Begun afresh, beside the last run's. The terminal is left to the game.</param>
    /// <param name="notices">Told what the player has to know of the server's files.</param>
    /// <param name="engine">Plays in place of the installed engines.</param>
    internal EmbeddedServer(
        Func<ServerSettings> settings,
        string logPath,
        HostNotices notices,
        IGoEngine? engine = null,
        TimeProvider? clock = null)
    {
        start = () => Task.Run(async () =>
        {
            var current = settings();
            log ??= LogFile.ForServer(
                logPath, current, clock, Echo, () => notices.Tell("log_save_fail", Path.GetFileName(logPath)));
            var server = await GameServer.StartAsync(current, engine, clock, log.Write);
            if (server.SetAsideDatabase is not null)
                notices.Tell("progress_unreadable");
            return server;
        });
        starting = start();

        void Echo(string line)
        {
            if (log?.Failing == true)
                Console.Error.WriteLine(line);
        }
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
        log?.Dispose();
    }
}
