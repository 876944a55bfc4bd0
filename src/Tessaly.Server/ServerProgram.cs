using System.Runtime.InteropServices;

namespace Tessaly.Server;

/// <summary>The server as a program of its own.</summary>
public static class ServerProgram
{
    /// <summary>
    /// Serves with the environment's settings until Ctrl-C or SIGTERM, and gives the exit code. The log goes to
    /// standard output and to "server.log" in the server's folder, apart from that of a game on the same data folder.
    /// A server that cannot start says why on standard error, and in its log unless another server writes that; so
    /// does one that starts with a setting that it cannot use, such as an engine's.
    /// </summary>
    public static async Task<int> RunAsync(string dataDir)
    {
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        // A setting that cannot be used is logged with the bounds that the log has without settings.
        ServerStartException? refused = null;
        ServerSettings settings;
        try
        {
            settings = ServerSettings.FromEnvironment(dataDir);
        }
        catch (ServerStartException error)
        {
            (refused, settings) = (error, ServerSettings.FromEnvironment(dataDir, _ => null));
        }

        Directory.CreateDirectory(settings.Folder);
        LogFile log;
        try
        {
            log = LogFile.ForServer(
                Path.Combine(settings.Folder, "server.log"), settings, clock: null, Console.WriteLine, unwritable: null);
        }
        catch (LogInUseException error)
        {
            // Its own log is left alone: the server that writes it is most likely running still.
            await Console.Error.WriteLineAsync(
                $"The server cannot start: {error.Message} Stop that server first, or give this one a data folder "
                + "of its own with TESSALY_DATA_DIR.");
            return 1;
        }

        using (log)
        {
            log.WatchExceptions();
            try
            {
                if (refused is not null)
                    throw refused;
                await using var server = await GameServer.StartAsync(
                    settings, log: log.Write, settingProblem: log.WriteError);
                await stopped.Task;
                log.Write("Stopping.", important: true);
            }
            catch (ServerStartException error)
            {
                log.WriteError(error.Message);
                return 1;
            }

            log.Write("Stopped.", important: true);
            return 0;
        }

        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stopped.TrySetResult();
        }
    }
}
