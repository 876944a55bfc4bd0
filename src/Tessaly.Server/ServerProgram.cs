using System.Runtime.InteropServices;

namespace Tessaly.Server;

/// <summary>The server as a program of its own.</summary>
public static class ServerProgram
{
    /// <summary>
    /// Serves with the environment's settings until Ctrl-C or SIGTERM, and gives the exit code. The log goes to
    /// standard output and to "server.log" in the server's folder, apart from that of a game on the same data folder.
    /// </summary>
    public static async Task<int> RunAsync(string dataDir)
    {
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            var settings = ServerSettings.FromEnvironment(dataDir);
            Directory.CreateDirectory(settings.Folder);
            using var log = LogFile.ForServer(
                Path.Combine(settings.Folder, "server.log"), settings, clock: null, Console.WriteLine, unwritable: null);
            await using var server = await GameServer.StartAsync(settings, log: log.Write);
            await stopped.Task;
            return 0;
        }
        catch (ServerStartException error)
        {
            await Console.Error.WriteLineAsync(error.Message);
            return 1;
        }

        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stopped.TrySetResult();
        }
    }
}
