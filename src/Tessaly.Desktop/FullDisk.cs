using Microsoft.Data.Sqlite;

namespace Tessaly.Desktop;

/// <summary>Whether a failure to use the data folder came from a full disk, which the player can mend by freeing room.</summary>
internal static class FullDisk
{
    // Less room than this holds no game: the players' database alone grows by a page at a time, its index by 32 KB.
    private const long TooLittle = 1024 * 1024;

    // What a write that found no room gives: ENOSPC on Linux and macOS, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL
    // on Windows.
    private static readonly int[] NoRoom = [28, unchecked((int)0x80070070), unchecked((int)0x80070027)];

    public static bool Explains(Exception error, string folder)
    {
        var causes = Causes(error).ToList();
        if (causes.Any(cause => cause is IOException && NoRoom.Contains(cause.HResult)))
            return true;

        // SQLite's own errors do not say why a write failed, and so the room left on the disk decides.
        return causes.Any(cause => cause is IOException or SqliteException) && RoomIn(folder) < TooLittle;
    }

    private static IEnumerable<Exception> Causes(Exception? error)
    {
        if (error is null)
            yield break;
        yield return error;
        var inner = error is AggregateException all ? all.InnerExceptions : (IEnumerable<Exception?>)[error.InnerException];
        foreach (var cause in inner.SelectMany(Causes))
            yield return cause;
    }

    private static long RoomIn(string folder)
    {
        // The folder may not be there; its disk is that of the nearest folder that is.
        for (var path = Path.GetFullPath(folder); path is not null; path = Path.GetDirectoryName(path))
        {
            if (!Directory.Exists(path))
                continue;
            try
            {
                return new DriveInfo(path).AvailableFreeSpace;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return long.MaxValue;
            }
        }
        return long.MaxValue;
    }
}
