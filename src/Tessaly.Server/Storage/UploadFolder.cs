using System.Text.RegularExpressions;

namespace Tessaly.Server.Storage;

/// <summary>
/// The reports that players send, kept within a total size and a number for each player. A report is the two files
/// of a game record, ".dat" and ".meta", whose names differ only in that ending.
/// </summary>
internal sealed partial class UploadFolder(string path, long limit, int reportsKept, Action<string> log)
{
    // A small file still takes a block of the disk, so a great many empty ones cannot slip under the limit.
    private const int DiskBlock = 4096;

    private const int CopyBuffer = 16 * 1024;

    private readonly Lock gate = new();
    private readonly Dictionary<string, int> arriving = [];
    private long used = -1;
    private long reserved;
    private bool full;

    /// <summary>The player whose record the name is, or null if it is no record's name.</summary>
    public static string? PlayerOf(string name) =>
        RecordName().Match(name) is { Success: true } match ? match.Groups["player"].Value : null;

    /// <summary>Room for a file of at most the given length, or null when the folder has none left.</summary>
    public Arrival? Reserve(string player, string name, long length)
    {
        var arrival = new Arrival(this, player, name, OnDisk(length));
        lock (gate)
        {
            if (used < 0)
                used = Measure();
            if (used + reserved + arrival.Reserved > limit)
            {
                if (!full)
                    log($"The upload folder {path} is full ({used / (1024 * 1024)} MB); reports are refused.");
                full = true;
                return null;
            }

            reserved += arrival.Reserved;
            arriving[arrival.Stem] = arriving.GetValueOrDefault(arrival.Stem) + 1;
        }

        return arrival;
    }

    private string PathOf(string name) => Path.Combine(path, name);

    private static long OnDisk(long length) => (length + DiskBlock - 1) / DiskBlock * DiskBlock;

    private static long SizeOf(string file) => new FileInfo(file) is { Exists: true } info ? OnDisk(info.Length) : 0;

    /// <summary>What the folder holds, with what a server that stopped during an upload left half written.</summary>
    private long Measure()
    {
        Directory.CreateDirectory(path);
        long total = 0;
        foreach (var file in new DirectoryInfo(path).EnumerateFiles())
        {
            if (file.Extension == ".tmp")
                file.Delete();
            else
                total += OnDisk(file.Length);
        }

        return total;
    }

    private void Commit(Arrival arrival, string temporary)
    {
        var target = PathOf(arrival.Name);
        lock (gate)
        {
            long replaced = SizeOf(target);
            long written = SizeOf(temporary);
            File.Move(temporary, target, overwrite: true);
            used += written - replaced;
            full = false;
            Prune(arrival.Player);
        }
    }

    /// <summary>Lets the player's oldest reports go, but never one of which a file is still arriving.</summary>
    private void Prune(string player)
    {
        var reports = new DirectoryInfo(path).EnumerateFiles($"{player}-tessaly_*")
            .Where(file => PlayerOf(file.Name) == player)
            .GroupBy(file => Path.GetFileNameWithoutExtension(file.Name))
            .OrderByDescending(report => arriving.ContainsKey(report.Key))
            .ThenByDescending(report => report.Max(file => file.LastWriteTimeUtc))
            .ThenByDescending(report => report.Key, StringComparer.Ordinal)
            .Skip(reportsKept)
            .Where(report => !arriving.ContainsKey(report.Key))
            .ToList();
        foreach (var file in reports.SelectMany(report => report))
        {
            long size = OnDisk(file.Length);
            file.Delete();
            used -= size;
        }
    }

    private void Release(Arrival arrival)
    {
        lock (gate)
        {
            reserved -= arrival.Reserved;
            if (--arriving[arrival.Stem] == 0)
                arriving.Remove(arrival.Stem);
        }
    }

    [GeneratedRegex(@"\A(?<player>.+)-tessaly_[ef]-[0-9]{4}(-[0-9]{2}){5}\.(dat|meta)\z")]
    private static partial Regex RecordName();

    /// <summary>One file on its way. It takes the place of an older one only once it is whole.</summary>
    public sealed class Arrival(UploadFolder folder, string player, string name, long reserved) : IDisposable
    {
        private readonly string temporary = PrivateFile.TemporaryName(folder.PathOf(name));

        public string Player => player;

        public string Name => name;

        public string Stem { get; } = Path.GetFileNameWithoutExtension(name);

        public long Reserved => reserved;

        public async Task ReceiveAsync(Stream body, CancellationToken cancel)
        {
            await using (var file = PrivateFile.Create(temporary))
            {
                await body.CopyToAsync(file, CopyBuffer, cancel);
                await file.FlushAsync(cancel);
                file.Flush(flushToDisk: true);
            }

            folder.Commit(this, temporary);
        }

        public void Dispose()
        {
            File.Delete(temporary);
            folder.Release(this);
        }
    }
}
