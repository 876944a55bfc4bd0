namespace Tessaly.Server.Storage;

/// <summary>Files that only their owner can read, and that appear whole or not at all.</summary>
internal static class PrivateFile
{
    /// <summary>Makes the file unless it exists. Of two servers that start at once, the first one's is kept.</summary>
    public static void EnsureExists(string path, Func<byte[]> create)
    {
        try
        {
            if (!File.Exists(path))
                Write(path, create(), overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
        }
    }

    public static void Write(string path, byte[] content, bool overwrite)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var file = new FileStream(temporary, options))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
