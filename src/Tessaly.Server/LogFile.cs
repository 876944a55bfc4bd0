using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tessaly.Server.Storage;

namespace Tessaly.Server;

/// <summary>
/// A log that a player can send after a crash: each line has its time, and a log begun afresh keeps the previous
/// run's beside it, as "name.1". Lines of one kind beyond a number a minute are counted, not written, and the file
/// stops at a size, but for its important lines, which have some room of their own beyond. One that cannot be written
/// stops nothing: it is said once, and each later line tries again. Only its owner can read it.
/// </summary>
public sealed partial class LogFile : IDisposable
{
    /// <summary>The span in which lines of one kind are counted.</summary>
    public static readonly TimeSpan Span = TimeSpan.FromMinutes(1);

    /// <summary>The kinds that are counted apart; lines of any further kind share one count.</summary>
    public const int KindsRemembered = 1000;

    // A flood of lines that all differ must not fill the memory instead of the disk: a thousand kinds of this at most.
    private const int KindLength = 1000;

    // Room past the size for the important lines: enough for a day of restarts and crashes, and no flood.
    private const long MostReserved = 1024 * 1024;

    private readonly string path;
    private readonly TimeProvider clock;
    private readonly Action<string>? echo;
    private readonly Action<Exception>? unwritable;
    private readonly long maxBytes;
    private readonly long importantMaxBytes;
    private readonly int repeats;
    private readonly Dictionary<string, Kind> kinds = [];
    private readonly Kind?[] others = new Kind?[2];
    private readonly Lock gate = new();
    private FileStream? claim;
    private DateTimeOffset nextEnd = DateTimeOffset.MaxValue;
    private long size;
    private bool full;
    private bool fullEvenForImportant;
    private bool toldUnwritable;
    private bool watchingExceptions;

    /// <param name="afresh">
    /// Claims the log for this process until it is disposed, then moves the file of the previous run to "name.1";
    /// otherwise lines are added.
    /// </param>
    /// <param name="echo">Also gets each line that is kept, without its time: standard output, say.</param>
    /// <param name="unwritable">Told, once, that lines are being lost, and why; standard error has the reason too.</param>
    /// <param name="maxBytes">
    /// Where the file stops, with a note. Important lines go on, up to as much again but at most a megabyte. Lines
    /// after it still reach the echo.
    /// </param>
    /// <param name="repeats">How many lines of one kind are written in a <see cref="Span"/>.</param>
    /// <exception cref="LogInUseException">Another running log, of this process or another, has claimed it.</exception>
    public LogFile(
        string path,
        bool afresh,
        TimeProvider? clock = null,
        Action<string>? echo = null,
        Action<Exception>? unwritable = null,
        long maxBytes = long.MaxValue,
        int repeats = int.MaxValue)
    {
        (this.path, this.clock, this.echo, this.unwritable) = (path, clock ?? TimeProvider.System, echo, unwritable);
        (this.maxBytes, this.repeats) = (maxBytes, repeats);
        importantMaxBytes = maxBytes + Math.Min(Math.Min(maxBytes, MostReserved), long.MaxValue - maxBytes);
        if (afresh)
            Claim();
        TryWrite(() =>
        {
            if (afresh && File.Exists(path))
            {
                File.Move(path, path + ".1", overwrite: true);
                PrivateFile.Restrict(path + ".1");
            }
            else if (File.Exists(path))
            {
                PrivateFile.Restrict(path);
            }

            size = File.Exists(path) ? new FileInfo(path).Length : 0;
        });
    }

    /// <summary>The server's log, with the bounds of its settings.</summary>
    /// <exception cref="LogInUseException">Another running server has claimed it.</exception>
    public static LogFile ForServer(
        string path, ServerSettings settings, TimeProvider? clock, Action<string>? echo, Action<Exception>? unwritable) =>
        new(path, afresh: true, clock, echo, unwritable, settings.LogMaxBytes, settings.LogRepeats);

    /// <summary>The file that holds the claim on a log begun afresh.</summary>
    public static string ClaimOf(string path) => path + ".lock";

    /// <summary>The last line could not be written.</summary>
    public bool Failing { get; private set; }

    /// <summary>Adds a line, from any thread.</summary>
    /// <param name="important">It is kept past the size, in the room beyond.</param>
    public void Write(string line, bool important = false) => Record(line, important, echo);

    /// <summary>Adds an important line that goes to standard error instead of the echo.</summary>
    public void WriteError(string line) => Record(line, important: true, Console.Error.WriteLine);

    /// <summary>
    /// Writes the exceptions that nobody caught until this is disposed: the one that ends the process, which the
    /// runtime prints to standard error as well, and those of tasks that failed with nobody to see it.
    /// </summary>
    public void WatchExceptions()
    {
        lock (gate)
        {
            if (watchingExceptions)
                return;
            watchingExceptions = true;
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    /// <summary>Writes what is still counted and gives up the claim. The log may go on after this.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        lock (gate)
        {
            EndSpans(DateTimeOffset.MaxValue);
            claim?.Dispose();
            claim = null;
        }
    }

    /// <summary>
    /// Lines that differ only in their numbers and addresses, such as times, ports and players' addresses, are of one
    /// kind. An error's kind is its types and messages, which its stack follows: where it happened is left out, and
    /// errors that begin alike still differ in what they say.
    /// </summary>
    internal static string KindOf(string line)
    {
        var what = StackFrame().Replace(line, "");
        var masked = Address().Replace(what.Length > KindLength ? what[..KindLength] : what, "#");
        var kind = new StringBuilder(masked.Length);
        foreach (char c in masked)
        {
            if (!char.IsAsciiDigit(c))
                kind.Append(c);
            else if (kind.Length == 0 || kind[^1] != '#')
                kind.Append('#');
        }

        return kind.ToString();
    }

    // IPv6 with at least two colons, perhaps ending in IPv4 or with a zone, or IPv4; either in brackets or not, with
    // a port or not. A time such as 12:00:00 is taken too, which makes no difference.
    [GeneratedRegex(
        @"(?<![\w.:\[])\[?(?:(?:[0-9A-Fa-f]{0,4}:){2,7}[0-9A-Fa-f.]*(?:%\w+)?|\d{1,3}(?:\.\d{1,3}){3})\]?(?::\d+)?"
        + @"(?![\w:\]])",
        RegexOptions.CultureInvariant)]
    private static partial Regex Address();

    // A line of an exception's stack, or of its ends.
    [GeneratedRegex(@"^(?:[ \t]+at |[ \t]*--- End of ).*(?:\r?\n|\z)", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex StackFrame();

    private void Claim()
    {
        string claimPath = ClaimOf(path);
        try
        {
            claim = PrivateFile.Claim(claimPath);
        }
        catch (IOException error) when (File.Exists(claimPath))
        {
            throw new LogInUseException(path, error);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no claim takes no log either; that is said when the first line fails.
        }
    }

    private void Record(string line, bool important, Action<string>? echoing)
    {
        lock (gate)
        {
            var now = clock.GetLocalNow();
            if (now >= nextEnd)
                EndSpans(now);

            var seen = KindFor(line, important, now);
            seen.Important |= important;
            if (++seen.Count <= repeats)
            {
                Keep(line, important, echoing);
                return;
            }

            seen.LeftOut++;
            seen.Last = line;
        }
    }

    private Kind KindFor(string line, bool important, DateTimeOffset now)
    {
        var key = KindOf(line);
        if (kinds.TryGetValue(key, out var seen))
            return seen;

        // Beyond the kinds remembered, the rest share a count; the important ones their own, so that a flood of
        // others cannot hide them.
        ref var other = ref others[important ? 1 : 0];
        if (kinds.Count < KindsRemembered)
            kinds[key] = seen = new Kind(now, "more like it");
        else if (other is null)
            other = seen = new Kind(now, "more of other kinds");
        else
            return other;

        if (now + Span < nextEnd)
            nextEnd = now + Span;
        return seen;
    }

    private void EndSpans(DateTimeOffset now)
    {
        nextEnd = DateTimeOffset.MaxValue;
        foreach (var (key, kind) in kinds)
        {
            if (End(kind, now))
                kinds.Remove(key);
        }

        for (var shared = 0; shared < others.Length; shared++)
        {
            if (others[shared] is { } kind && End(kind, now))
                others[shared] = null;
        }
    }

    /// <summary>Writes what a kind left out if its span has ended, or else notes when it ends.</summary>
    private bool End(Kind kind, DateTimeOffset now)
    {
        if (kind.Since + Span > now)
        {
            if (kind.Since + Span < nextEnd)
                nextEnd = kind.Since + Span;
            return false;
        }

        if (kind.LeftOut > 0)
        {
            Keep(
                $"... and {kind.LeftOut.ToString("N0", Invariant)} {kind.Summary} since "
                + $"{kind.Since.ToString("s", Invariant)}, the last: {kind.Last}",
                kind.Important,
                echo);
        }

        return true;
    }

    private void Keep(string line, bool important, Action<string>? echoing)
    {
        string stamped = Stamped(line);
        long bytes = Encoding.UTF8.GetByteCount(stamped);

        // Each note may pass its bound: the bound is there for a flood, which then ends here.
        if (size + bytes > maxBytes && !full)
        {
            full = Note($"The log has reached {maxBytes.ToString("N0", Invariant)} bytes and leaves out the rest, "
                + "but for starts, stops and errors.");
        }

        if (size + bytes <= (important ? importantMaxBytes : maxBytes))
        {
            if (TryWrite(() => PrivateFile.Append(path, stamped)))
                size += bytes;
        }
        else if (important && !fullEvenForImportant)
        {
            fullEvenForImportant = Note(
                $"The log has reached {importantMaxBytes.ToString("N0", Invariant)} bytes and leaves out "
                + "everything else.");
        }

        echoing?.Invoke(line);
    }

    private bool Note(string note)
    {
        string stamped = Stamped(note);
        if (!TryWrite(() => PrivateFile.Append(path, stamped)))
            return false;
        size += Encoding.UTF8.GetByteCount(stamped);
        return true;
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
                unwritable?.Invoke(error);
            }

            return false;
        }
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs crash) =>
        Record($"An error that nobody caught ends the program: {crash.ExceptionObject}", important: true, null);

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs failure) =>
        WriteError($"A task failed with nobody to see it: {failure.Exception}");

    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    private sealed class Kind(DateTimeOffset since, string summary)
    {
        public DateTimeOffset Since { get; } = since;
        public string Summary { get; } = summary;
        public bool Important { get; set; }
        public int Count { get; set; }
        public int LeftOut { get; set; }
        public string Last { get; set; } = "";
    }
}

/// <summary>Another running log, most likely another server's, has claimed the file.</summary>
public sealed class LogInUseException(string path, Exception inner)
    : IOException($"Another running server writes the log {path}.", inner)
{
    public string LogPath { get; } = path;
}
