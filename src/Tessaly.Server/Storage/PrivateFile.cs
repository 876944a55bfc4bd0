using System.Text;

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
    public static FileStream Create(string path) =>
        Open(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, FileOptions.Asynchronous);

    /// <summary>Adds text at the end of the file, which is made if it is missing.</summary>
    public static void Append(string path, string text)
    {
        using var file = Open(path, FileMode.Append, FileAccess.Write, FileShare.Read, FileOptions.None);
        file.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Holds the file, made if it is missing, against every other process and every other claim in this one, until
    /// the stream is disposed. A process that ends lets it go with it.
    /// </summary>
    /// <exception cref="IOException">Someone holds it already.</exception>
    public static FileStream Claim(string path) =>
        Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, FileOptions.None);

    /// <summary>Takes from everyone but the owner a file that was made before it was private.</summary>
    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, Owner);
    }

    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share, FileOptions flags)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, Options = flags };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = Owner;
        return new FileStream(path, options);
    }
}
