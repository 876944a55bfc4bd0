/*
 * Checks how DiskError.Judge sorts a failure into full, unwritable or neither, and which message
 * key FolderCheck.Use gives for it. The same errors are judged against three places: the temporary
 * folder, a filled disk, and that disk once it is read-only too. Since the last is both full and
 * read-only, its answer shows which of the two is asked first.
 */
using Microsoft.Data.Sqlite;
using Tessaly.Desktop;
using Tessaly.Server;
using Tessaly.Server.Storage;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Desktop;

/// <summary>A failure to use the disk is told by what the error says first, and by the room left only after.</summary>
public sealed class DiskErrorTests
{
    /// <summary>
    /// Each row gives a name for the failure message, the error, and what the error alone says. The
    /// causes wrapped in another exception must be found as well.
    /// </summary>
    public static TheoryData<string, Exception, DiskTrouble> Errors => new()
    {
        { "ENOSPC", new IOException("No space left on device", 28), DiskTrouble.Full },
        { "EDQUOT", new IOException("Disk quota exceeded", 122), DiskTrouble.Full },
        { "SQLite's full", new SqliteException("database or disk is full", 13), DiskTrouble.Full },
        {
            "SQLite's full, as the start gives it",
            new ServerStartException("The database is unusable", new SqliteException("database or disk is full", 13)),
            DiskTrouble.Full
        },
        { "EROFS", new IOException("Read-only file system", 30), DiskTrouble.Unwritable },
        { "EACCES", new UnauthorizedAccessException("Access denied", new IOException("", 13)), DiskTrouble.Unwritable },
        { "SQLite's read-only", new SqliteException("attempt to write a readonly database", 8), DiskTrouble.Unwritable },
        { "SQLite's I/O error", new SqliteException("disk I/O error", 10), DiskTrouble.None },
        { "EIO", new IOException("Input/output error", 5), DiskTrouble.None },
        { "no disk at all", new InvalidOperationException("Something else."), DiskTrouble.None },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void The_error_decides_before_the_mount_and_the_mount_before_the_room(string what, Exception error, DiskTrouble trouble)
    {
        // For example, EIO says nothing by itself: it is None in the temporary folder, Full on the
        // filled disk and Unwritable once that is read-only. ENOSPC stays Full in all three, and
        // the InvalidOperationException stays None, as it has nothing to do with a disk.
        using var disk = new SmallDisk(megabytes: 1);
        disk.Fill();

        // A disk with room, one with none, and one that is read-only besides: only an error that says nothing is
        // judged by the mount, and then by the room.
        bool saysNothing = trouble == DiskTrouble.None && error is IOException or SqliteException;
        Assert.Equal(trouble, DiskError.Judge(error, Path.GetTempPath()));
        Assert.True((saysNothing ? DiskTrouble.Full : trouble) == DiskError.Judge(error, disk.Folder), what);
        disk.MakeReadOnly();
        // The "data" folder was not created, so the judgement must also work for a path that does
        // not exist yet.
        Assert.True((saysNothing ? DiskTrouble.Unwritable : trouble) == DiskError.Judge(error, Path.Combine(disk.Folder, "data")), what);
    }

    [Fact]
    public void A_read_only_disk_with_no_room_is_told_as_a_folder_that_cannot_be_written_and_a_full_one_as_full()
    {
        using var disk = new SmallDisk(megabytes: 1);
        string folder = Path.Combine(disk.Folder, "data");
        disk.Fill();
        // Creates the folder and then writes into it, so the real error of the disk reaches the
        // check, whichever of the steps fails.
        void Use() => File.WriteAllText(Path.Combine(Directory.CreateDirectory(folder).FullName, "id"), new string('x', 9000));
        Assert.Equal("disk_full", Quietly(() => FolderCheck.Use(folder, named: false, Use)));

        disk.MakeReadOnly();
        Assert.Equal("data_folder_unusable", Quietly(() => FolderCheck.Use(folder, named: false, Use)));
    }

    /// <summary>
    /// Returns the check's key and drops what it writes to standard error, which is restored even
    /// if the check throws.
    /// </summary>
    private static string? Quietly(Func<string?> check)
    {
        var console = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            return check();
        }
        finally
        {
            Console.SetError(console);
        }
    }
}
