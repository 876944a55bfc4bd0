using System.Collections.Concurrent;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Server.Storage;

namespace Tessaly.Desktop;

/// <summary>
/// What the program around the game has to tell the player, such as a file it could not use: each text once, as a
/// notice. Any thread may tell; the notices wait until the game first looks for its server, and can show them.
/// </summary>
internal sealed class HostNotices
{
    private readonly ConcurrentDictionary<string, bool> told = new();
    private readonly ConcurrentQueue<(string Key, object[] Arguments)> waiting = new();
    private SynchronizationContext? game;

    /// <param name="key">The key of the text.</param>
    public void Tell(string key, params object[] arguments)
    {
        if (!told.TryAdd(key + "\n" + string.Join("\n", arguments), true))
            return;
        waiting.Enqueue((key, arguments));
        Volatile.Read(ref game)?.Post(_ => ShowWaiting(), null);
    }

    /// <summary>
    /// Tells that a log in the data folder loses its lines. On a full disk that is told as a full disk, once however many
    /// logs and other writes fail for it: the log is the least of what the player loses.
    /// </summary>
    public void TellLogUnwritable(string logName, string dataFolder, Exception error)
    {
        if (DiskError.Judge(error, dataFolder) == DiskTrouble.Full)
            Tell("disk_full", dataFolder);
        else
            Tell("log_save_fail", logName);
    }

    /// <summary>
    /// The game's way to its server, which also shows the notices from then on, and words a failure that a full disk
    /// or a folder that cannot be written caused as such: the server's own reason, such as SQLite's "disk I/O error",
    /// would not say so.
    /// </summary>
    /// <param name="dataFolder">Holds the server's files.</param>
    /// <param name="folderNamed">TESSALY_DATA_DIR names the data folder.</param>
    public Func<Task<ServerEndpoint>> Around(
        Func<Task<ServerEndpoint>> findServer, string dataFolder, bool folderNamed = false) => async () =>
    {
        try
        {
            return await findServer();
        }
        catch (Exception error) when (DiskError.Judge(error, dataFolder) is var trouble and not DiskTrouble.None)
        {
            string reason = trouble == DiskTrouble.Full ? "disk_full" : FolderCheck.UnusableKey(folderNamed);
            throw new IOException(Words.Format(reason, dataFolder), error);
        }
        finally
        {
            // The game asks on its own thread, and so this goes on there, with its texts and its pop-up canvas.
            Interlocked.Exchange(ref game, SynchronizationContext.Current);
            ShowWaiting();
        }
    };

    private void ShowWaiting()
    {
        while (waiting.TryDequeue(out var notice))
            Notice.Show(null, Words.Format(notice.Key, notice.Arguments));
    }
}
