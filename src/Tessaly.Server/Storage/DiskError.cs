using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Tessaly.Wire;

namespace Tessaly.Server.Storage;

/// <summary>What a failure to use a folder says of its disk.</summary>
public enum DiskTrouble
{
    /// <summary>Nothing: the failure has another cause.</summary>
    None,

    /// <summary>No room is left, or the player's quota is used up; freeing space mends it.</summary>
    Full,

    /// <summary>The folder may not be written, as on a read-only medium; freeing space would not help.</summary>
    Unwritable,
}

/// <summary>
/// Tells a disk that is full from one that cannot be written, for the game and the server alike. The error decides
/// where it says why; only where it does not do the disk's mount, which may be read-only, and then the room left on it.
/// </summary>
public static partial class DiskError
{
    /// <summary>What a player is told of a trouble, as the word of a socket answer.</summary>
    public static string Word(DiskTrouble trouble) =>
        trouble == DiskTrouble.Full ? SocketResponseResult.ServerFull : SocketResponseResult.ServerUnwritable;

    /// <summary>A trouble in the words of a log.</summary>
    public static string Saying(DiskTrouble trouble) =>
        trouble == DiskTrouble.Full ? "the disk is full" : "the folder cannot be written";

    // Less room than this holds no game: the players' database alone grows by a page at a time, its index by 32 KB.
    private const long TooLittle = 1024 * 1024;

    // SQLite's own: SQLITE_FULL, and SQLITE_PERM and SQLITE_READONLY.
    private const int SqliteFull = 13;
    private static readonly int[] SqliteUnwritable = [3, 8];

    // ENOSPC; EDQUOT on Linux and on macOS; ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL and ERROR_DISK_QUOTA_EXCEEDED.
    private static readonly int[] NoRoom =
        [28, 122, 69, unchecked((int)0x80070070), unchecked((int)0x80070027), unchecked((int)0x80070718)];

    // EROFS, EACCES and EPERM; ERROR_WRITE_PROTECT and ERROR_ACCESS_DENIED.
    private static readonly int[] NotWritable = [30, 13, 1, unchecked((int)0x80070013), unchecked((int)0x80070005)];

    /// <param name="folder">Where the failure happened, whose disk's room decides if the error does not.</param>
    public static DiskTrouble Judge(Exception error, string? folder)
    {
        var causes = Causes(error).ToList();
        foreach (var cause in causes)
        {
            switch (cause)
            {
                case SqliteException sqlite when sqlite.SqliteErrorCode == SqliteFull:
                case IOException io when NoRoom.Contains(io.HResult):
                    return DiskTrouble.Full;
                case SqliteException sqlite when SqliteUnwritable.Contains(sqlite.SqliteErrorCode):
                case IOException io when NotWritable.Contains(io.HResult):
                case UnauthorizedAccessException:
                    return DiskTrouble.Unwritable;
            }
        }

        // SQLite's "disk I/O error", for one, does not say why a write failed. A medium that the system made read-only
        // after errors gives no more, and one that is read-only reports no room at all, which freeing would not mend.
        bool saysNothing = causes.Any(cause => cause is IOException or SqliteException);
        if (!saysNothing || folder is null || NearestFolder(folder) is not { } existing)
            return DiskTrouble.None;
        if (IsReadOnly(existing))
            return DiskTrouble.Unwritable;
        return RoomIn(existing) < TooLittle ? DiskTrouble.Full : DiskTrouble.None;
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

    // The folder may not be there; its disk is that of the nearest folder that is.
    private static string? NearestFolder(string folder)
    {
        for (var path = Path.GetFullPath(folder); path is not null; path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path))
                return path;
        }
        return null;
    }

    private static long RoomIn(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    /// <summary>Whether the folder's file system is mounted read-only, as the system itself tells; false if unknown.</summary>
    private static bool IsReadOnly(string folder)
    {
        // The layout of the answer below is that of 64-bit Linux.
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
            return false;
        try
        {
            return StatVfs(folder, out var stats) == 0 && (stats.Flags & ReadOnlyMount) != 0;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // statvfs's ST_RDONLY.
    private const ulong ReadOnlyMount = 1;

    [LibraryImport("libc.so.6", EntryPoint = "statvfs", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatVfs(string path, out FileSystemStats stats);

    /// <summary>The C library's struct statvfs: eleven words, then room for six more ints, of which none is read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct FileSystemStats
    {
        public ulong BlockSize, FragmentSize, Blocks, FreeBlocks, AvailableBlocks, Files, FreeFiles, AvailableFiles;
        public ulong Id, Flags, MaxNameLength;
        public ulong Spare0, Spare1, Spare2;
    }
}
