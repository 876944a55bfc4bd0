using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tessaly.Wire;

namespace Tessaly.Server.Storage;

/// <summary>
/// The SQLite database. One thread does all its work, a job at a time, and a job's task ends only once its changes
/// are on disk. Jobs that waited together share a commit, so many players do not each wait for a sync of their own.
/// </summary>
internal sealed class Database : IDisposable
{
    private const int MaxJobsPerCommit = 256;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly byte[] SqliteHeader = [.. "SQLite format 3\0"u8];

    // Another program that holds the file, such as an open SQLite shell or a backup, may let go in a moment, or not
    // while it runs. The opening waits a little for it, in tries of a second so that a close need not wait long.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);
    private const int SecondsPerTry = 1;

    // Once open, only another program holds the file. A job waits for it briefly, so that the player hears why within
    // the time that the game waits for an answer, and the jobs behind it do not wait long.
    private const int SecondsPerJob = 2;

    /// <summary>The trades of adverts. A query must say it so to be served by their index.</summary>
    public const string IsAdvertTrade =
        $"code IN ('{Protocol.AG_AD}', '{Protocol.AD_MB}', '{Protocol.AD_CT}', '{Protocol.AD_QY}')";

    private const string Schema = $$"""
        PRAGMA synchronous = FULL;
        BEGIN IMMEDIATE;
        CREATE TABLE IF NOT EXISTS players (
            id TEXT PRIMARY KEY, gold INTEGER NOT NULL CHECK (gold >= 0),
            dev TEXT NOT NULL, model TEXT NOT NULL, version TEXT NOT NULL,
            advert_day TEXT NOT NULL DEFAULT '',
            adverts_0 INTEGER NOT NULL DEFAULT 0, adverts_1 INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS links (
            player TEXT NOT NULL, provider TEXT NOT NULL, account TEXT NOT NULL, PRIMARY KEY (player, provider));
        CREATE TABLE IF NOT EXISTS trades (
            player TEXT NOT NULL, code TEXT NOT NULL, amount INTEGER NOT NULL, time INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS trades_adverts ON trades (player, time) WHERE {{IsAdvertTrade}};
        CREATE TABLE IF NOT EXISTS solves (
            player TEXT NOT NULL, problem INTEGER NOT NULL, stars INTEGER NOT NULL, time INTEGER NOT NULL,
            PRIMARY KEY (player, problem));
        CREATE TABLE IF NOT EXISTS reports (
            player TEXT NOT NULL, problem INTEGER NOT NULL, category TEXT NOT NULL, time INTEGER NOT NULL);
        COMMIT;
        """;

    private readonly BlockingCollection<Job> jobs = [];
    private readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource closing = new();
    private readonly Thread worker;
    private readonly TimeProvider clock;
    private readonly TimeSpan lockPatience;
    private readonly Action? held;

    /// <param name="lockPatience">How long the opening waits for another program that holds the file.</param>
    /// <param name="held">Told, on the database's thread, when the opening begins to wait for such a program.</param>
    public Database(string path, TimeProvider clock, TimeSpan? lockPatience = null, Action? held = null)
    {
        this.clock = clock;
        this.lockPatience = lockPatience ?? LockPatience;
        this.held = held;
        worker = new Thread(() => Work(path)) { Name = "Database", IsBackground = true };
        worker.Start();
    }

    /// <summary>
    /// Ends when the file is open, or fails with the reason why it cannot be: a <see cref="FileInUseException"/>
    /// while another program holds it. Cancelled if disposed first.
    /// </summary>
    public Task Opened => opened.Task;

    /// <summary>Once <see cref="Opened"/>: the file that could not be read, if one was set aside.</summary>
    public DamagedFile? SetAside { get; private set; }

    /// <summary>
    /// Runs the work as one transaction: if it throws, none of its changes are kept. Fails with a
    /// <see cref="FileInUseException"/> while another program holds the file.
    /// </summary>
    public async Task<T> RunAsync<T>(Func<Sql, T> work)
    {
        T result = default!;
        await RunAsync(sql => { result = work(sql); });
        return result;
    }

    /// <inheritdoc cref="RunAsync{T}"/>
    public Task RunAsync(Action<Sql> work)
    {
        var job = new Job(work, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        jobs.Add(job);
        return job.Done.Task;
    }

    public void Dispose()
    {
        closing.Cancel();
        jobs.CompleteAdding();
        worker.Join();
        closing.Dispose();
    }

    private void Work(string path)
    {
        using var sql = Open(path);
        if (sql is null)
            return;

        foreach (var first in jobs.GetConsumingEnumerable())
        {
            List<Job> batch = [first];
            while (batch.Count < MaxJobsPerCommit && jobs.TryTake(out var next))
                batch.Add(next);

            // One job's failure must not be the others': they get another turn, each on its own. A file that another
            // program holds is all of theirs, and those that came while they waited for it would wait in vain too.
            var error = TryCommit(sql, batch, path);
            if (error is FileInUseException)
            {
                while (jobs.TryTake(out var next))
                    batch.Add(next);
            }
            foreach (var job in batch)
            {
                bool alone = error is null or FileInUseException || batch.Count == 1;
                job.Finish(alone ? error : TryCommit(sql, [job], path));
            }
        }
    }

    private Sql? Open(string path)
    {
        try
        {
            // Whatever a damaged file holds stays there to be looked at; the players carry on with a new one.
            // SQLite may drop a journal that it cannot use, so a file that is plainly none of its own goes first.
            if (!BeginsAsADatabase(path))
                SetAside = new DamagedFile(MoveAside(path), "it does not begin as an SQLite database does");

            Sql sql;
            try
            {
                sql = OpenAndShape(path);
            }
            catch (SqliteException error) when (SetAside is null
                && error.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                SetAside = new DamagedFile(MoveAside(path), error.Message);
                sql = OpenAndShape(path);
            }

            opened.SetResult();
            return sql;
        }
        catch (Exception) when (closing.IsCancellationRequested)
        {
            opened.SetCanceled();
            return null;
        }
        catch (SqliteException error) when (error.SqliteErrorCode == SqliteBusy)
        {
            opened.SetException(new FileInUseException(path, error));
            return null;
        }
        catch (Exception error)
        {
            opened.SetException(error);
            return null;
        }
    }

    private Sql OpenAndShape(string path)
    {
        PrivateFile.EnsureExists(path, () => []);
        var waited = Stopwatch.StartNew();
        bool toldHeld = false;
        while (true)
        {
            var sql = new Sql(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Pooling = false,
                DefaultTimeout = SecondsPerTry,
            }.ToString());
            try
            {
                // On its own: after a statement that gives rows, the client lets a failure of the next ones pass.
                sql.Query("PRAGMA journal_mode = WAL", _ => true);
                sql.Execute(Schema);
                KeepReportsOnce(sql);
                sql.SecondsPerCommand = SecondsPerJob;
                return sql;
            }
            catch (SqliteException error) when (error.SqliteErrorCode == SqliteBusy
                && waited.Elapsed < lockPatience && !closing.IsCancellationRequested)
            {
                sql.Dispose();
                if (!toldHeld)
                {
                    toldHeld = true;
                    held?.Invoke();
                }
            }
            catch
            {
                sql.Dispose();
                throw;
            }
        }
    }

    // Each report used to be stored as often as it was sent. The index that keeps one of each needs the copies gone.
    private static void KeepReportsOnce(Sql sql)
    {
        if (sql.Query("SELECT 1 FROM sqlite_master WHERE name = 'reports_once'", _ => true).Count > 0)
            return;
        sql.InTransaction(() => sql.Execute("""
            DELETE FROM reports WHERE rowid NOT IN (SELECT min(rowid) FROM reports GROUP BY player, problem, category);
            CREATE UNIQUE INDEX reports_once ON reports (player, problem, category);
            """));
    }

    /// <summary>Whether the file is absent, empty or begins with the header of an SQLite database.</summary>
    private static bool BeginsAsADatabase(string path)
    {
        if (!File.Exists(path))
            return true;
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[SqliteHeader.Length];
        int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return read == 0 || (read == header.Length && header.SequenceEqual(SqliteHeader));
    }

    /// <summary>Moves the file, with the journal that belongs to it, to a name beside it that nothing uses.</summary>
    private string MoveAside(string path)
    {
        string stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}-{Guid.NewGuid().ToString()[..4]}";
        File.Move(path, aside);
        foreach (var journal in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + journal))
                File.Move(path + journal, aside + journal);
        }
        return aside;
    }

    private static Exception? TryCommit(Sql sql, List<Job> batch, string path)
    {
        try
        {
            sql.InTransaction(() => batch.ForEach(job => job.Work(sql)));
            return null;
        }
        catch (SqliteException error) when (error.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            return new FileInUseException(path, error);
        }
        catch (Exception error)
        {
            return error;
        }
    }

    private sealed record Job(Action<Sql> Work, TaskCompletionSource Done)
    {
        public void Finish(Exception? error)
        {
            if (error is null)
                Done.SetResult();
            else
                Done.SetException(error);
        }
    }
}
