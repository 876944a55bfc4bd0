namespace Tessaly.Platform.Storage;

/// <summary>Replaces a file in one step, so that a kill or a full disk leaves its previous content whole.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the content of <paramref name="path"/>, creating its folder.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException("Not a file.", nameof(path));
        Directory.CreateDirectory(folder);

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
