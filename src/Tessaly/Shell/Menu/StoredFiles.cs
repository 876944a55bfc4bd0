namespace Tessaly.Shell.Menu;

/// <summary>Access to game files that may be missing, out of reach or damaged.</summary>
internal static class StoredFiles
{
    public static bool IsTrouble(Exception error) =>
        error is IOException or UnauthorizedAccessException or InvalidDataException;

    /// <returns>What was read; none if the file is in trouble.</returns>
    public static T? TryRead<T>(Func<T?> read)
        where T : class
    {
        try
        {
            return read();
        }
        catch (Exception error) when (IsTrouble(error))
        {
            MyDebug.LogWarning("A game file could not be read: " + error.Message);
            return null;
        }
    }
}
