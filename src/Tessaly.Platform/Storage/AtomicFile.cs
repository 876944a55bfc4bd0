namespace Tessaly.Platform.Storage;

/// <summary>Replaces a file in one step, so that a kill or a full disk leaves its previous content whole.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the content of <paramref name="path"/>, creating its folder.</summary>
    /// <exception cref="UnauthorizedAccessException">The file is read-only, or its folder may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException("Not a file.", nameof(path));
        Directory.CreateDirectory(folder);

        // The rename would replace a file that its owner made read-only, which a write in place may not.
        if (new FileInfo(target) is { Exists: true, IsReadOnly: true })
            throw new UnauthorizedAccessException($"Access to the path '{target}' is denied: the file is read-only.");

        // A rename is atomic only within one file system, hence the same folder. The name is unique so that two
        // running copies of the game never write into each other's draft.
        string draft = Path.Combine(folder, $".{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(draft, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(draft, target, overwrite: true);
        }
        finally
        {
            File.Delete(draft);
        }
    }
}
