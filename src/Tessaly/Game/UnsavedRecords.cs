using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Rules;

namespace Tessaly.Game;

/// <summary>
/// Writes of the game's records that the disk refused, most often for want of room. Each waits to be done again at the
/// next save, on leaving the game and on quitting, so that nothing played while the disk was full is lost once it has
/// room; the player is told once they are all done. Held for the whole run, it does the last try as the game quits.
/// </summary>
public sealed class UnsavedRecords : Node
{
    private static readonly List<(string Name, Action Write, GameInfo Game)> Waiting = [];
    private static bool failed;

    /// <summary>The name of the write of the unfinished game, which each save of it takes the place of.</summary>
    public const string UnfinishedGame = "unfinished";

    public static bool Any => Waiting.Count > 0;

    /// <summary>Does the writes that wait, then this one. If it fails, it waits in place of one of the same name.</summary>
    /// <param name="game">The game that the write stores, which is newer than any copy on disk while it waits.</param>
    /// <returns>Whether this one is done.</returns>
    public static bool Write(string name, GameInfo game, Action write)
    {
        Forget(name);
        Waiting.Add((name, write, game));
        WriteWaiting();
        return !Waiting.Exists(waiting => waiting.Name == name);
    }

    /// <summary>The game of the write of that name, while it waits.</summary>
    public static GameInfo? GameOf(string name) => Waiting.Find(waiting => waiting.Name == name).Game;

    /// <summary>Whether a game of that start waits to be stored as finished.</summary>
    public static bool WaitsAsFinished(DateTime start) =>
        Waiting.Exists(waiting => waiting.Name != UnfinishedGame && waiting.Game.StartDate == start);

    /// <summary>Drops a write that waits, whose work another has taken over.</summary>
    public static void Forget(string name) => Waiting.RemoveAll(waiting => waiting.Name == name);

    /// <summary>Tries each write that waits again, in the order of their first tries.</summary>
    /// <param name="tell">Whether to tell the player, if the last of them is done.</param>
    public static void WriteWaiting(bool tell = true)
    {
        foreach (var waiting in Waiting.ToList())
        {
            if (TryOnDisk(waiting.Write))
                Waiting.Remove(waiting);
            else
                failed = true;
        }

        if (Waiting.Count > 0 || !failed)
            return;
        failed = false;
        if (tell)
            Notice.Show(null, Words.Of("save_record_saved"));
    }

    /// <summary>Does something with files. A failure is logged, and the answer is false.</summary>
    public static bool TryOnDisk(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            MyDebug.LogError(error.ToString());
            return false;
        }
    }

    protected override void OnDestroy() => WriteWaiting(tell: false);
}
