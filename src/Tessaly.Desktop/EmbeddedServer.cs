using Tessaly.Net;
using Tessaly.Server;

namespace Tessaly.Desktop;

/// <summary>The server inside the game. It begins to start at once, and stops, with its engine, when disposed.</summary>
internal sealed class EmbeddedServer(string dataFolder) : IDisposable
{
    private Task<GameServer> starting = Start(dataFolder);

    /// <summary>Where it listens. After a failed start, each call tries again.</summary>
    public async Task<ServerEndpoint> FindAsync()
    {
        if (starting.IsFaulted)
            starting = Start(dataFolder);
        var server = await starting.ConfigureAwait(false);
        return new ServerEndpoint(server.Address, server.Certificate);
    }

    public void Dispose()
    {
        Task.WaitAny(starting);
        if (starting.IsCompletedSuccessfully)
            starting.Result.DisposeAsync().AsTask().Wait();
    }

    private static Task<GameServer> Start(string dataFolder) => Task.Run(() => GameServer.StartAsync(
        ServerSettings.FromEnvironment(dataFolder) with { UseFreePortIfBusy = true }, log: NewLog(dataFolder)));

    /// <summary>Begins "server.log" in the data folder afresh. The terminal is left to the game.</summary>
    private static Action<string> NewLog(string dataFolder)
    {
        string path = Path.Combine(dataFolder, "server.log");
        File.WriteAllText(path, "");
        var gate = new Lock();
        return line =>
        {
            try
            {
                lock (gate)
                    File.AppendAllLines(path, [line]);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(line);
            }
        };
    }
}
