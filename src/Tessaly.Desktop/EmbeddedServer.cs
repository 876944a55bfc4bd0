using Tessaly.Net;
using Tessaly.Server;
using Tessaly.Server.Engines;

namespace Tessaly.Desktop;

/// <summary>The server inside the game. It begins to start at once, and stops, with its engine, when disposed.</summary>
internal sealed class EmbeddedServer : IDisposable
{
    // The logs that the servers of games on one data folder may have: "server.log", then "server-2.log" and so on.
    private const int LogsPerFolder = 9;

    private readonly Func<Task<GameServer>> start;
    private readonly CancellationTokenSource quitting = new();
    private LogFile? log;
    private string? lastFailure;
    private Task<GameServer> starting;

    public EmbeddedServer(string dataFolder, HostNotices notices)
        : this(
            () => ServerSettings.FromEnvironment(dataFolder) with { UseFreePortIfBusy = true },
            Path.Combine(dataFolder, "server.log"),
            notices)
    {
    }

    /// <param name="settings">Read when the server starts, and again at each new try.</param>
    /// <param name="logPath">
    /// Begun afresh, beside the last run's. While another game's server writes it, a second game's writes one
    /// numbered after it, "server-2.log", instead. The terminal is left to the game.
    /// </param>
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
            try
            {
                var current = settings();
                log ??= OpenLog(logPath, current, clock, Echo, notices);
                var server = await GameServer.StartAsync(current, engine, clock, log.Write, quitting.Token);
                lastFailure = null;
                if (server.SetAsideDatabase is not null)
                    notices.Tell("progress_unreadable");
                return server;
            }
            catch (ServerStartException error) when (error.InnerException is not LogInUseException)
            {
                // The reason is logged too; where a setting is the reason, with the log's own bounds. A try that
                // fails as the last one did adds nothing: the game looks ahead for the server as it starts, and its
                // first attempt asks again.
                log ??= OpenLog(logPath, new ServerSettings(""), clock, Echo, notices);
                if (Interlocked.Exchange(ref lastFailure, error.Message) != error.Message)
                    log.WriteError(error.Message);
                if (error.FileInUse is { } file)
                    throw new ServerNotStartedException("progress_in_use", [file], error);
                if (ListenKey(error.Setting) is { } key)
                    throw new ServerNotStartedException(key, [error.Setting!.Value], error);
                throw;
            }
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
        // A start under way gives up at once, so that the game does not outlast its window waiting for it.
        quitting.Cancel();
        Task.WaitAny(starting);
        if (starting.IsCompletedSuccessfully)
        {
            starting.Result.DisposeAsync().AsTask().Wait();
            log?.Write("Stopped.", important: true);
        }
        else if (starting.IsCanceled)
        {
            log?.Write("Stopped before it had started.", important: true);
        }

        log?.Dispose();
        quitting.Dispose();
    }

    /// <summary>The key of the player's text for an address to listen on that cannot be used.</summary>
    private static string? ListenKey(SettingFault? fault) => fault is { Name: "TESSALY_LISTEN" }
        ? fault.Kind switch
        {
            SettingFaultKind.Unreadable => "setting_listen_unreadable",
            SettingFaultKind.AddressNotHere => "setting_listen_not_here",
            _ => "setting_listen_not_permitted",
        }
        : null;

    private static LogFile OpenLog(
        string logPath, ServerSettings settings, TimeProvider? clock, Action<string> echo, HostNotices notices)
    {
        for (var number = 1; ; number++)
        {
            var path = number == 1
                ? logPath
                : Path.Combine(Path.GetDirectoryName(logPath)!, $"{Path.GetFileNameWithoutExtension(logPath)}-{number}.log");
            try
            {
                var log = LogFile.ForServer(
                    path, settings, clock, echo, error => notices.TellLogUnwritable(Path.GetFileName(path), Path.GetDirectoryName(path)!, error));
                log.WatchExceptions();
                return log;
            }
            catch (LogInUseException) when (number < LogsPerFolder)
            {
                // Another game on the folder has a server running, which writes this one.
            }
            catch (LogInUseException error)
            {
                throw new ServerStartException($"The server cannot start: {error.Message}", error);
            }
        }
    }
}
