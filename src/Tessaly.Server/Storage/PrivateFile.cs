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
        var temporary = TemporaryName(path);
        try
        {
            using (var file = Create(temporary))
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

    /// <summary>A name beside the file for its content until it is whole; it ends in ".tmp".</summary>
    public static string TemporaryName(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    /// <summary>A new file for writing. It fails if the file exists.</summary>
    public static FileStream Create(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Options = FileOptions.Asynchronous,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }
}
