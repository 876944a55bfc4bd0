using Microsoft.Data.Sqlite;
using Tessaly.Wire;

namespace Tessaly.Server.Storage;

/// <summary>Tells a write that failed for want of room from other failures, which are faults.</summary>
internal static class DiskSpace
{
    private const int SqliteFull = 13;
    private const int NoSpace = 28;
    private const int QuotaExceeded = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>What a player is told, as the word of a socket answer.</summary>
    public const string FullWord = SocketResponseResult.ServerFull;

    public static bool RanOut(Exception error) => error switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode == SqliteFull,
        IOException io => io.HResult is NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull,
        AggregateException { InnerExceptions: [var inner] } => RanOut(inner),
        _ => error.InnerException is { } inner && RanOut(inner),
    };
}
