using System.Globalization;
using System.Text;

namespace Tessaly.Server;

/// <summary>
/// A log that a player can send after a crash: each line has its time, and a log begun afresh keeps the previous
/// run's beside it, as "name.1". Lines of one kind beyond a number a minute are counted, not written, and the file
/// stops at a size. One that cannot be written stops nothing: it is said once, and each later line tries again.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>The span in which lines of one kind are counted.</summary>
    public static readonly TimeSpan Span = TimeSpan.FromMinutes(1);

    // A flood of lines that all differ must not fill the memory instead of the disk.
    private const int KindsRemembered = 1000;
    private const int KindLength = 200;

    private readonly string path;
    private readonly TimeProvider clock;
    private readonly Action<string>? echo;
    private readonly Action? unwritable;
    private readonly long maxBytes;
    private readonly int repeats;
    private readonly Dictionary<string, Kind> kinds = [];
    private readonly Lock gate = new();
    private DateTimeOffset nextEnd = DateTimeOffset.MaxValue;
    private long size;
    private bool full;
    private bool toldUnwritable;

    /// <param name="afresh">Moves the file of the previous run to "name.1" first; otherwise lines are added.</param>
    /// <param name="echo">Also gets each line that is kept, without its time: standard output, say.</param>
    /// <param name="unwritable">Told, once, that lines are being lost; standard error has the reason.</param>
    /// <param name="maxBytes">Where the file stops, with a note. Lines after it still reach the echo.</param>
    /// <param name="repeats">How many lines of one kind are written in a <see cref="Span"/>.</param>
    public LogFile(
        string path,
        bool afresh,
        TimeProvider? clock = null,
        Action<string>? echo = null,
        Action? unwritable = null,
        long maxBytes = long.MaxValue,
        int repeats = int.MaxValue)
    {
        (this.path, this.clock, this.echo, this.unwritable) = (path, clock ?? TimeProvider.System, echo, unwritable);
        (this.maxBytes, this.repeats) = (maxBytes, repeats);
        TryWrite(() =>
        {
            if (afresh && File.Exists(path))
                File.Move(path, path + ".1", overwrite: true);
            size = File.Exists(path) ? new FileInfo(path).Length : 0;
        });
    }

    /// <summary>The server's log, with the bounds of its settings.</summary>
    public static LogFile ForServer(
        string path, ServerSettings settings, TimeProvider? clock, Action<string>? echo, Action? unwritable) =>
        new(path, afresh: true, clock, echo, unwritable, settings.LogMaxBytes, settings.LogRepeats);

    /// <summary>The last line could not be written.</summary>
    public bool Failing { get; private set; }

    /// <summary>Adds a line, from any thread.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            var now = clock.GetLocalNow();
            if (now >= nextEnd)
                EndSpans(now);

            var kind = KindOf(line);
            if (!kinds.TryGetValue(kind, out var seen) && kinds.Count < KindsRemembered)
            {
                kinds[kind] = seen = new Kind(now);
                if (now + Span < nextEnd)
                    nextEnd = now + Span;
            }

            if (seen is null || ++seen.Count <= repeats)
            {
                Keep(line);
                return;
            }

            seen.LeftOut++;
            seen.Last = line;
        }
    }

    /// <summary>Writes what is still counted. The log may go on after this.</summary>
    public void Dispose()
    {
        lock (gate)
            EndSpans(DateTimeOffset.MaxValue);
    }

    /// <summary>Lines that differ only in their numbers, such as addresses and times, are of one kind.</summary>
    private static string KindOf(string line)
    {
        var kind = new StringBuilder(Math.Min(line.Length, KindLength));
        foreach (char c in line.AsSpan(0, Math.Min(line.Length, KindLength)))
        {
            if (!char.IsAsciiDigit(c))
                kind.Append(c);
            else if (kind.Length == 0 || kind[^1] != '#')
                kind.Append('#');
        }

        return kind.ToString();
    }

    private void EndSpans(DateTimeOffset now)
    {
        nextEnd = DateTimeOffset.MaxValue;
        foreach (var (key, kind) in kinds)
        {
            if (kind.Since + Span > now)
            {
                if (kind.Since + Span < nextEnd)
                    nextEnd = kind.Since + Span;
                continue;
            }

            kinds.Remove(key);
            if (kind.LeftOut > 0)
            {
                Keep($"... and {kind.LeftOut.ToString("N0", Invariant)} more like it since "
                    + $"{kind.Since.ToString("s", Invariant)}, the last: {kind.Last}");
            }
        }
    }

    private void Keep(string line)
    {
        string stamped = Stamped(line);
        long bytes = Encoding.UTF8.GetByteCount(stamped);
        if (size + bytes <= maxBytes)
        {
            if (TryWrite(() => File.AppendAllText(path, stamped)))
                size += bytes;
        }
        else if (!full)
        {
            // The note may pass the cap: the cap is there for a flood, which then ends here.
            string note = $"The log has reached {maxBytes.ToString("N0", Invariant)} bytes and leaves out the rest.";
            full = TryWrite(() => File.AppendAllText(path, Stamped(note)));
        }

        echo?.Invoke(line);
    }

    private string Stamped(string line) =>
        $"{clock.GetLocalNow().ToString("s", Invariant)} {line}{Environment.NewLine}";

    private bool TryWrite(Action write)
    {
        try
        {
            write();
            Failing = false;
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Failing = true;
            if (!toldUnwritable)
            {
                toldUnwritable = true;
                Console.Error.WriteLine($"The log {path} cannot be written: {error.Message}");
                unwritable?.Invoke();
            }

            return false;
        }
    }

    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    private sealed class Kind(DateTimeOffset since)
    {
        public DateTimeOffset Since { get; } = since;
        public int Count { get; set; }
        public int LeftOut { get; set; }
        public string Last { get; set; } = "";
    }
}
