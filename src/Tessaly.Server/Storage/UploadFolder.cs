using System.Globalization;
using System.Text.RegularExpressions;
using Tessaly.Server.Http;

namespace Tessaly.Server.Storage;

/// <summary>
/// The reports that players send, kept within a total size, a share for each address and a number for each player.
/// The addresses of an IPv6 /48 share, together, <see cref="ClientAddress.SiteShare"/> times the share of one.
/// A report is the two files of a game record, ".dat" and ".meta", whose names differ only in that ending. Which
/// address sent a report is noted in a file beside the folder, so that a share still counts after a restart.
/// </summary>
internal sealed partial class UploadFolder
{
    // A small file still takes a block of the disk, so a great many tiny ones cannot slip under the limit.
    private const int DiskBlock = 4096;

    private const int CopyBuffer = 16 * 1024;

    /// <summary>The address of reports whose sender is not known, such as those put in by hand.</summary>
    private const string Unknown = "";

    // Counting a large folder takes a while, so one that is kept full is not counted again for every refusal.
    private static readonly TimeSpan RecountPause = TimeSpan.FromSeconds(1);

    private readonly string path;
    private readonly string sendersFile;
    private readonly long limit;
    private readonly long share;
    private readonly int reportsKept;
    private readonly TimeProvider clock;
    private readonly Action<string> log;

    private readonly Lock gate = new();
    private readonly Dictionary<string, int> arriving = [];
    private readonly Dictionary<Arrival, long> holding = [];
    private readonly Dictionary<string, Report> reports = [];
    private readonly Dictionary<string, Sender> senders = [];
    private readonly Dictionary<string, string> sentFrom = [];
    private long used;
    private long reserved;
    private long strays;
    private int notesWritten;
    private long arrivals;
    private DateTimeOffset counted = DateTimeOffset.MinValue;
    private bool full;

    public UploadFolder(string path, long limit, long share, int reportsKept, TimeProvider clock, Action<string> log)
    {
        (this.path, this.limit, this.share, this.reportsKept, this.clock, this.log) =
            (path, limit, share, reportsKept, clock, log);
        sendersFile = Path.TrimEndingDirectorySeparator(path) + ".senders";
    }

    /// <summary>The player whose record the name is, or null if it is no record's name.</summary>
    public static string? PlayerOf(string name) =>
        RecordName().Match(name) is { Success: true } match ? match.Groups["player"].Value : null;

    /// <summary>
    /// Room for a file of at most the given length from the address, or null when there is none for it. Where the
    /// folder is full, the oldest reports of an address that holds more are to give way; where the address has used
    /// its share, its own oldest are. They go only once the file is whole, so an upload that never arrives takes
    /// nothing from anyone.
    /// </summary>
    public Arrival? Reserve(string player, string? address, string name, long length)
    {
        var arrival = new Arrival(this, player, address ?? Unknown, name, OnDisk(length));
        lock (gate)
        {
            if (counted == DateTimeOffset.MinValue)
                Count(firstTime: true);
            if (RoomFor(arrival, arrival.Reserved) is not { } leaving)
                return null;

            // Free room is held while the file arrives, so that others' uploads count it as taken. Where others'
            // reports are to give way, they keep their room until then, and the commit makes it.
            long held = leaving.Count == 0 ? arrival.Reserved : 0;
            holding[arrival] = held;
            reserved += held;
            SenderOf(arrival.Address).Reserved += held;
            arriving[arrival.Stem] = arriving.GetValueOrDefault(arrival.Stem) + 1;
        }

        return arrival;
    }

    private string PathOf(string name) => Path.Combine(path, name);

    private static long OnDisk(long length) => Math.Max(1, (length + DiskBlock - 1) / DiskBlock) * DiskBlock;

    private Sender SenderOf(string address)
    {
        if (!senders.TryGetValue(address, out var sender))
            senders[address] = sender = new Sender();
        return sender;
    }

    /// <summary>
    /// The reports that are to give way for the given room from the arrival, none where it fits as it is, or null
    /// where it cannot fit.
    /// </summary>
    private List<Report>? RoomFor(Arrival arrival, long room)
    {
        if (GivingWay(arrival, room) is { } leaving)
            return leaving;

        // Reports taken away by hand are seen here.
        if (clock.GetUtcNow() - counted >= RecountPause && Recount() && GivingWay(arrival, room) is { } found)
            return found;
        if (!full)
            log($"The upload folder {path} is full ({ByteSize.Text(used)} of {ByteSize.Text(limit)}); reports are refused.");
        full = true;
        return null;
    }

    /// <summary>What would make the arrival fit, if anything can, by letting others' reports go.</summary>
    private List<Report>? GivingWay(Arrival arrival, long room)
    {
        var sender = SenderOf(arrival.Address);
        reports.TryGetValue(arrival.Stem, out var own);
        long replaced = own?.Files.GetValueOrDefault(arrival.Name) ?? 0;

        // A report that takes the place of the player's oldest needs only the room that it will free.
        var leaving = own is null && !arriving.ContainsKey(arrival.Stem) ? Pruned(arrival.Player, 1).FirstOrDefault() : null;
        long need = room - replaced - (leaving?.Size ?? 0);

        List<Report> going = [];
        Dictionary<Sender, long> freed = [];
        long Holds(Sender holder) => holder.Used - freed.GetValueOrDefault(holder);
        Report? OldestOf(Sender holder) => holder.Reports.FirstOrDefault(report => !arriving.ContainsKey(report.Stem)
            && report.Stem != arrival.Stem && report != leaving && !going.Contains(report));
        bool Let(Sender holder, Report? victim)
        {
            if (victim is null)
                return false;

            going.Add(victim);
            freed[holder] = freed.GetValueOrDefault(holder) + victim.Size;
            return true;
        }

        while (Holds(sender) + sender.Reserved + need > share)
        {
            if (!Let(sender, OldestOf(sender)))
                return null;
        }

        // The /48's oldest report goes, of whichever of its addresses sent it.
        if (ClientAddress.SiteOfKey(arrival.Address) is { } site)
        {
            var members = senders.Where(other => ClientAddress.SiteOfKey(other.Key) == site)
                .Select(other => other.Value).ToList();
            while (members.Sum(member => Holds(member) + member.Reserved) + need > share * ClientAddress.SiteShare)
            {
                var oldest = members.Select(member => (Holder: member, Report: OldestOf(member)))
                    .Where(candidate => candidate.Report is not null)
                    .MinBy(candidate => candidate.Report!.Arrived);
                if (!Let(oldest.Holder, oldest.Report))
                    return null;
            }
        }

        while (used - freed.Values.Sum() + reserved + need > limit)
        {
            // Only one that holds more than the sender would after this file.
            var biggest = senders.Values.Where(other => other != sender).MaxBy(Holds);
            if (biggest is null || Holds(biggest) <= Holds(sender) + sender.Reserved + need
                || !Let(biggest, OldestOf(biggest)))
            {
                return null;
            }
        }

        return going;
    }

    /// <summary>
    /// The player's reports that go when as many more arrive: beyond the number kept, the oldest, but never one of
    /// which a file is still arriving.
    /// </summary>
    private IEnumerable<Report> Pruned(string player, int coming)
    {
        var kept = reports.Values.Where(report => report.Player == player)
            .OrderByDescending(report => arriving.ContainsKey(report.Stem))
            .ThenByDescending(report => report.Arrived)
            .ToList();
        int beyond = kept.Count + coming - reportsKept;
        return beyond <= 0
            ? []
            : kept.Skip(kept.Count - beyond).Where(report => !arriving.ContainsKey(report.Stem)).ToList();
    }

    private void Remove(Report report)
    {
        foreach (var name in report.Files.Keys)
            File.Delete(PathOf(name));
        Forget(report);
    }

    private void Forget(Report report)
    {
        reports.Remove(report.Stem);
        var sender = SenderOf(report.Address);
        sender.Reports.Remove(report);
        sender.Used -= report.Size;
        used -= report.Size;
        DropIfIdle(report.Address, sender);
    }

    // Addresses come and go; only those that hold or send something are remembered.
    private void DropIfIdle(string address, Sender sender)
    {
        if (sender.Reports.Count == 0 && sender.Reserved == 0)
            senders.Remove(address);
    }

    private void Add(Report report)
    {
        reports[report.Stem] = report;
        var sender = SenderOf(report.Address);
        sender.Reports.Add(report);
        sender.Used += report.Size;
        used += report.Size;
    }

    /// <summary>Counts again what the folder holds; whether that changed anything.</summary>
    private bool Recount()
    {
        long before = used + strays;
        Count(firstTime: false);
        return used + strays != before;
    }

    /// <summary>
    /// What the folder holds. The first time, it also clears what a server that stopped during an upload left half
    /// written; later, such files are uploads on their way, and their room is already reserved.
    /// </summary>
    private void Count(bool firstTime)
    {
        if (firstTime)
            ReadSenders();
        foreach (var report in reports.Values.ToList())
            Forget(report);
        strays = 0;

        Directory.CreateDirectory(path);
        Dictionary<string, Report> found = [];
        foreach (var file in new DirectoryInfo(path).EnumerateFiles())
        {
            if (file.Extension == ".tmp")
            {
                if (firstTime)
                    file.Delete();
            }
            else if (PlayerOf(file.Name) is { } player)
            {
                var stem = Path.GetFileNameWithoutExtension(file.Name);
                if (!found.TryGetValue(stem, out var report))
                    found[stem] = report = new Report(stem, player, sentFrom.GetValueOrDefault(stem, Unknown));
                report.Files[file.Name] = OnDisk(file.Length);
                report.Written = Later(report.Written, file.LastWriteTimeUtc);
            }
            else
            {
                strays += OnDisk(file.Length);
            }
        }

        // Files written within the same tick of the file system's clock still arrived one after the other.
        foreach (var report in found.Values.OrderBy(report => report.Written).ThenBy(report => report.Stem, StringComparer.Ordinal))
        {
            report.Arrived = ++arrivals;
            Add(report);
        }
        used += strays;
        counted = clock.GetUtcNow();

        foreach (var stem in sentFrom.Keys.Where(stem => !reports.ContainsKey(stem)).ToList())
            sentFrom.Remove(stem);
        if (notesWritten > 2 * sentFrom.Count + 64)
            WriteSenders();
    }

    private static DateTime Later(DateTime one, DateTime other) => one > other ? one : other;

    private void ReadSenders()
    {
        if (!File.Exists(sendersFile))
            return;
        foreach (var line in File.ReadLines(sendersFile))
        {
            if (line.Split('\t') is [var stem, var address])
                sentFrom[stem] = address;
            notesWritten++;
        }
    }

    private void WriteSenders()
    {
        var lines = sentFrom.Select(sender => $"{sender.Key}\t{sender.Value}\n");
        PrivateFile.Write(sendersFile, System.Text.Encoding.UTF8.GetBytes(string.Concat(lines)), overwrite: true);
        notesWritten = sentFrom.Count;
    }

    private void NoteSender(string stem, string address)
    {
        if (sentFrom.TryGetValue(stem, out var known) && known == address)
            return;
        sentFrom[stem] = address;
        PrivateFile.Append(sendersFile, string.Create(CultureInfo.InvariantCulture, $"{stem}\t{address}\n"));
        notesWritten++;
    }

    /// <summary>Stores the file in the room that it needs, or tells that there is none and leaves all as it was.</summary>
    private bool Commit(Arrival arrival, string temporary)
    {
        var target = PathOf(arrival.Name);
        lock (gate)
        {
            // What arrived needs room of its own, no longer what was held for it.
            Release(arrival);
            if (RoomFor(arrival, OnDisk(new FileInfo(temporary).Length)) is not { } leaving)
                return false;
            foreach (var other in leaving)
                Remove(other);

            NoteSender(arrival.Stem, arrival.Address);
            File.Move(temporary, target, overwrite: true);

            // The report belongs to whoever sent its latest file.
            var report = reports.GetValueOrDefault(arrival.Stem) ?? new Report(arrival.Stem, arrival.Player, arrival.Address);
            if (reports.ContainsKey(report.Stem))
                Forget(report);
            report.Files[arrival.Name] = OnDisk(new FileInfo(target).Length);
            report.Arrived = ++arrivals;
            report.Address = arrival.Address;
            Add(report);
            full = false;

            foreach (var old in Pruned(arrival.Player, 0))
                Remove(old);
        }

        return true;
    }

    private void Release(Arrival arrival)
    {
        lock (gate)
        {
            if (!holding.Remove(arrival, out var held))
                return;
            reserved -= held;
            var sender = SenderOf(arrival.Address);
            sender.Reserved -= held;
            DropIfIdle(arrival.Address, sender);
            if (--arriving[arrival.Stem] == 0)
                arriving.Remove(arrival.Stem);
        }
    }

    [GeneratedRegex(@"\A(?<player>.+)-tessaly_[ef]-[0-9]{4}(-[0-9]{2}){5}\.(dat|meta)\z")]
    private static partial Regex RecordName();

    /// <summary>A stored report: its files with the room that each takes, and when the latest arrived.</summary>
    private sealed class Report(string stem, string player, string address)
    {
        public string Stem => stem;

        public string Player => player;

        public string Address { get; set; } = address;

        public Dictionary<string, long> Files { get; } = [];

        /// <summary>When the latest of its files was written, as the disk tells it.</summary>
        public DateTime Written { get; set; }

        /// <summary>The order in which the reports arrived, the latest highest.</summary>
        public long Arrived { get; set; }

        public long Size => Files.Values.Sum();
    }

    /// <summary>What one address holds, its oldest report first, and what it has on the way.</summary>
    private sealed class Sender
    {
        public SortedSet<Report> Reports { get; } = new(Comparer<Report>.Create((one, other) =>
            one.Arrived.CompareTo(other.Arrived)));

        public long Used { get; set; }

        public long Reserved { get; set; }
    }

    /// <summary>What came of an upload.</summary>
    public enum Outcome
    {
        Stored,

        /// <summary>An empty body, which is not kept.</summary>
        Empty,

        /// <summary>Others that were to give way had gone meanwhile, and nothing else could.</summary>
        NoRoom,
    }

    /// <summary>One file on its way. It takes the place of an older one only once it is whole.</summary>
    public sealed class Arrival(UploadFolder folder, string player, string address, string name, long reserved)
        : IDisposable
    {
        private readonly string temporary = PrivateFile.TemporaryName(folder.PathOf(name));

        public string Player => player;

        public string Address => address;

        public string Name => name;

        public string Stem { get; } = Path.GetFileNameWithoutExtension(name);

        public long Reserved => reserved;

        /// <summary>Takes the body and stores it, unless it was empty or no room could be made for it.</summary>
        public async Task<Outcome> ReceiveAsync(Stream body, CancellationToken cancel)
        {
            await using (var file = PrivateFile.Create(temporary))
            {
                await body.CopyToAsync(file, CopyBuffer, cancel);
                if (file.Length == 0)
                    return Outcome.Empty;
                await file.FlushAsync(cancel);
                file.Flush(flushToDisk: true);
            }

            if (folder.Commit(this, temporary))
                return Outcome.Stored;

            // Gone before the refusal is answered, so that nothing of it is left once the sender hears it.
            File.Delete(temporary);
            return Outcome.NoRoom;
        }

        public void Dispose()
        {
            File.Delete(temporary);
            folder.Release(this);
        }
    }
}
