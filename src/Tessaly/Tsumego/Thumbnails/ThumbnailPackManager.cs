/*
 * Keeps thumbnail packs on disk, an archive and a folder for each rank. SetRank picks the rank,
 * and names, address and paths are computed from it on each read. PrepareThumbnails accepts what
 * is already there, or downloads the archive, unpacks it beside its final place and renames the
 * folder. TryDownload and TryExtract turn a failure of their work into false, which reaches the
 * caller through the callback. GetThumbnailPath then looks up images in the folder.
 */
using System.IO.Compression;
using Tessaly.Foundation;
using static System.FormattableString;

namespace Tessaly.Tsumego.Thumbnails;

/// <summary>
/// Fetches the archive of a rank's thumbnails, unpacks it into the data folder and finds the images in it.
/// </summary>
public sealed class ThumbnailPackManager : Node
{
    private readonly string dataFolder = Device.DataFolder;

    /// <summary>The folder of the archives in an object store. It may hold an access token.</summary>
    public string zipBaseUrl { get; set; } = GameSettings.Current.ThumbnailUrl ?? "";

    public string rankPrefix { get; set; } = "ts";

    public string rankUnit { get; private set; } = "kyu";

    public int rankValue { get; private set; } = 29;

    /// <summary>
    /// With the starting values this is ts_kyu_29, so the archive lies at ts_kyu_29/ts_kyu_29.zip
    /// under the base address.
    /// </summary>
    public string RankUniqueId => Invariant($"{rankPrefix}_{rankUnit}_{rankValue}");

    public string ZipFileName => RankUniqueId + ".zip";

    public string ExtractFolderName => RankUniqueId;

    public string ZipUrl => $"{zipBaseUrl.TrimEnd('/')}/{RankUniqueId}/{ZipFileName}";

    public string ZipPath => Path.Combine(dataFolder, ZipFileName);

    public string ExtractDir => Path.Combine(dataFolder, ExtractFolderName);

    /// <summary>
    /// The folder's existence is enough, because ExtractZip gives it this name only after the last
    /// entry is unpacked.
    /// </summary>
    public bool IsReady => Directory.Exists(ExtractDir);

    /// <summary>The address for the log: of its base only the host, since a token may stand anywhere else.</summary>
    private string LoggedUrl =>
        (Uri.TryCreate(zipBaseUrl, UriKind.Absolute, out var url) ? $"{url.Scheme}://{url.Authority}/" : "")
        + $".../{RankUniqueId}/{ZipFileName}";

    /// <summary>Unpacks an archive, and stops at the first entry that would land outside the folder.</summary>
    public static void ExtractZipSafe(string zipPath, string destinationDir)
    {
        // The separator at the end matters for the prefix test below: without it, a sibling such
        // as "pack2" would pass as lying inside "pack".
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(destinationDir)) + Path.DirectorySeparatorChar;
        using var archive = ZipFile.OpenRead(zipPath);
        // An entry with an empty Name is a folder. Those are skipped, since the folders that files
        // need are created on the way.
        foreach (var entry in archive.Entries.Where(entry => entry.Name.Length > 0))
        {
            // GetFullPath resolves any ".." before the comparison. A rooted entry name replaces
            // root in Combine, and so fails the test as well.
            string target = Path.GetFullPath(Path.Combine(root, entry.FullName));
            if (!target.StartsWith(root, StringComparison.Ordinal))
                throw new IOException("Invalid zip entry path: " + entry.FullName);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }
    }

    public static void DeleteFileIfExists(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    public static void DeleteDirectoryIfExists(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    /// <summary>
    /// Only switches the computed names and paths. Nothing is fetched until PrepareThumbnails is
    /// called for the new rank.
    /// </summary>
    public void SetRank(string unit, int value) => (rankUnit, rankValue) = (unit, value);

    /// <summary>Makes the rank's images available, and tells whether they are.</summary>
    public async Task PrepareThumbnails(bool forceRefresh, Action<bool>? onComplete = null)
    {
        Log("persistentDataPath: " + dataFolder);
        Log("rank: " + RankUniqueId);
        Log("zipUrl: " + LoggedUrl);
        Log("zipPath: " + ZipPath);
        Log("extractDir: " + ExtractDir);
        if (forceRefresh)
            ClearLocalFiles();

        // Both must be there: a folder without its archive is downloaded again.
        if (File.Exists(ZipPath) && IsReady)
        {
            Log("already ready: " + ExtractDir);
            onComplete?.Invoke(true);
            return;
        }
        Directory.CreateDirectory(dataFolder);
        await DownloadZip(onComplete);
    }

    public async Task DownloadZip(Action<bool>? onComplete = null)
    {
        // A failed download skips the unpacking, so an older folder of this rank stays as it was
        // and its images can still be found.
        bool ready = await WhileAlive(TryDownload()) && TryExtract();
        onComplete?.Invoke(ready);
    }

    /// <summary>
    /// Replaces the rank's folder. It gets its name only when it is complete, so half a pack is never ready.
    /// </summary>
    public void ExtractZip()
    {
        string unfinished = ExtractDir + ".partial";
        DeleteDirectoryIfExists(ExtractDir);
        DeleteDirectoryIfExists(unfinished);
        Directory.CreateDirectory(unfinished);
        Log("extract start: " + ZipPath);
        try
        {
            ExtractZipSafe(ZipPath, unfinished);
            // Move needs a target that does not exist, which is why the old folder is deleted
            // above.
            Directory.Move(unfinished, ExtractDir);
        }
        finally
        {
            // After a successful move there is nothing left under this name; after a failure this
            // removes the half-filled folder.
            DeleteDirectoryIfExists(unfinished);
        }
        Log("extract complete: " + ExtractDir);
    }

    /// <summary>Looks at the top of the pack, then in "thumbs", then anywhere.</summary>
    public string? GetThumbnailPath(int problemId)
    {
        string name = Invariant($"{problemId}.png");
        string[] usual = [Path.Combine(ExtractDir, name), Path.Combine(ExtractDir, "thumbs", name)];
        string? path = usual.FirstOrDefault(File.Exists);
        // EnumerateFiles throws when the folder is missing, so the deep search runs only once
        // there is one.
        if (path is null && IsReady)
            path = Directory.EnumerateFiles(ExtractDir, name, SearchOption.AllDirectories).FirstOrDefault();
        if (path is null)
            Log("thumbnail not found: " + name);
        return path;
    }

    public bool HasThumbnail(int problemId) => GetThumbnailPath(problemId) is not null;

    public void ClearLocalFiles()
    {
        DeleteFileIfExists(ZipPath);
        DeleteDirectoryIfExists(ExtractDir);
    }

    private static void Log(string message) => Console.Error.WriteLine("[ThumbnailPack] " + message);

    private async Task<bool> TryDownload()
    {
        // Read once, so that the cleanup after a failure hits the file this run created, even if
        // SetRank is called during the download.
        string path = ZipPath;
        Log("download start: " + LoggedUrl);
        try
        {
            DeleteFileIfExists(path);
            using var http = new HttpClient();
            // The client's own timeout ends once the headers have arrived when a stream is
            // requested. This token sets one limit of the same length for the request and the
            // copying of the body together.
            using var patience = new CancellationTokenSource(http.Timeout);
            await using var body = await http.GetStreamAsync(ZipUrl, patience.Token);
            await using var file = File.Create(path);
            await body.CopyToAsync(file, patience.Token);
        }
        catch (Exception error)
        {
            Log("download failed: " + error.Message);
            // The file was closed on leaving the try block, so the partial archive can be deleted
            // here.
            DeleteFileIfExists(path);
            return false;
        }
        Log("download complete: " + path);
        return true;
    }

    private bool TryExtract()
    {
        try
        {
            ExtractZip();
            return true;
        }
        catch (Exception error)
        {
            Log("extract failed: " + error.Message);
            // With the archive gone, the check in PrepareThumbnails fails and the next call
            // downloads again, even if the old folder could not be removed.
            DeleteFileIfExists(ZipPath);
            return false;
        }
    }
}
