/*
 * Runs the game against its embedded server while the data folder, the database, the settings or
 * the logs are damaged, locked, full or not writable, and checks what the player is told and what
 * is kept. Most tests go through Launch, which quits the running pair of game and server, starts a
 * server, and gives the game its address by way of HostNotices; NoticesSaying then searches the
 * scene for the message. The world supplies the folder and the clock, and outlives each launch, so
 * a second Launch acts as the next start on the same files.
 */
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Tessaly.Desktop;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Sound;
using Tessaly.Net;
using Tessaly.Server;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Desktop;

/// <summary>The game with its embedded server, in a data folder that is damaged, full or read-only.</summary>
public sealed class DataFolderTests : IDisposable
{
    // ENOSPC, which a write to a full disk fails with.
    private const int NoSpaceLeft = 28;

    /// <summary>
    /// One scripted engine serves every server that a test starts, so moves queued with WillPlay
    /// can be set up after the launch.
    /// </summary>
    private readonly ScriptedEngine engine = new();
    private readonly TestWorld world;
    private EmbeddedServer? embedded;
    private TestGame? game;

    public DataFolderTests() => world = new TestWorld { Engine = engine };

    private string ServerFolder => world.ServerSettings.Folder;

    /// <summary>
    /// The game and server go first, because they still use the world's folder and clock.
    /// </summary>
    public void Dispose()
    {
        Quit();
        world.Dispose();
    }

    [Fact]
    public void A_damaged_database_is_kept_beside_a_new_one_and_the_player_is_told_once()
    {
        const string Junk = "This was a database once.";
        string database = Path.Combine(Directory.CreateDirectory(ServerFolder).FullName, "players.db");
        File.WriteAllText(database, Junk);
        // The journal is damaged as well: it has to be moved together with its database, or it
        // would be left lying beside the new one.
        File.WriteAllText(database + "-wal", Junk + " Its journal, too.");

        var game = Launch(new HostNotices()).EnterLobby();
        var told = Assert.Single(NoticesSaying("progress_unreadable"));
        // The gold and the single row below belong to a fresh player, so the new database is in
        // use.
        Assert.Equal(10_000, UserCloudData.Instance.gold);
        Assert.Single(world.AskDatabase("SELECT id FROM players"));
        // The pattern matches the kept database and its journal alike; the filter leaves the
        // database, whose name the journal's extends by "-wal".
        string kept = Path.Combine(ServerFolder, Assert.Single(
            Directory.GetFiles(ServerFolder, "players.db.damaged-20260309-120000-*"), name => !name.EndsWith("-wal")));
        Assert.Equal((Junk, Junk + " Its journal, too."), (File.ReadAllText(kept), File.ReadAllText(kept + "-wal")));
        Assert.Contains($"It was kept as {kept}", File.ReadAllText(Path.Combine(world.Folder, "server.log")));

        // Neither a reconnection nor the next start tells it again.
        game.Click(told);
        game.Run(game.Link.Disconnect);
        game.ClickText("reconnect");
        game.UntilLogon();
        game.Step(10);
        Assert.Empty(NoticesSaying("progress_unreadable"));

        Launch(new HostNotices()).EnterLobby().Step(10);
        Assert.Empty(NoticesSaying("progress_unreadable"));
        // Still only the database and journal from the first start: the second start found a sound
        // database and set nothing aside.
        Assert.Equal(2, Directory.GetFiles(ServerFolder, "players.db.damaged-*").Length);
    }

    [Fact]
    public void A_database_that_another_program_holds_is_named_and_the_server_starts_once_it_is_let_go()
    {
        // A first run creates the database and its player, and quitting lets go of the file so
        // that the other holder can take it.
        Launch(new HostNotices()).EnterLobby();
        Quit();
        string database = Path.Combine(ServerFolder, "players.db");
        string log = Path.Combine(world.Folder, "server.log");
        var other = world.HoldDatabase();

        // A quit while the server waits for the file does not wait with it, though it would wait far longer.
        var waiting = new EmbeddedServer(
            () => world.ServerSettings with { DatabasePatience = TimeSpan.FromHours(1) },
            log,
            new HostNotices(),
            engine,
            world.Clock);
        // Polls the log until the server says that it waits, so that the quit below is sure to
        // fall within the wait.
        Assert.True(SpinWait.SpinUntil(
            () => Holds(log, $"The database {database} is in use by another program; the start waits"),
            TimeSpan.FromMinutes(1)));
        // Dispose runs on a task of its own, so a quit that hangs fails the test after a minute
        // and does not block it.
        var quitting = Task.Run(waiting.Dispose);
        Assert.True(SpinWait.SpinUntil(() => quitting.IsCompleted, TimeSpan.FromMinutes(1)), "The quit waits for the file.");
        Assert.EndsWith(" Stopped before it had started." + Environment.NewLine, File.ReadAllText(log));

        var game = Launch(new HostNotices());
        game.UntilPopup("progress_in_use", database);
        Assert.Contains($"its database {database} is in use by another program", File.ReadAllText(log));
        // The file is still held, so asking again must give the same answer and not a different
        // failure.
        game.ClickText("reconnect");
        game.UntilPopup("progress_in_use", database);

        other.Dispose();
        game.ClickText("reconnect");
        game.UntilLogon();
        // The player from the first run is the only one, so the database was reused and not
        // replaced.
        Assert.Single(world.AskDatabase("SELECT id FROM players"));
        Assert.Equal(["ok"], world.AskDatabase("PRAGMA integrity_check"));
        Assert.Empty(Directory.GetFiles(ServerFolder, "players.db.damaged-*"));

        // The failed starts leave no task whose failure nobody saw.
        for (var round = 0; round < 3; round++)
        {
            // An exception that nobody observed is reported when its task is finalized, so each
            // round collects and then waits for the finalizers.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.DoesNotContain("nobody to see it", File.ReadAllText(log));
    }

    [Fact]
    public void Damaged_preferences_are_kept_aside_and_the_player_is_told_in_their_own_language()
    {
        // The text breaks off inside a name, so it is not valid JSON, although it begins with a
        // language setting.
        const string Junk = "{\"Lang\": 1, \"SDG_Opt";
        File.WriteAllText(Path.Combine(world.Folder, "preferences.json"), Junk);
        world.Locale = "ja-JP";
        var (_, errors) = WatchingStandardError(() => Launch(new HostNotices()).EnterLobby());

        // With the preferences unreadable, the language comes from the ja-JP locale set before the
        // launch.
        Assert.Equal(SystemLanguage.Japanese, LocalizationManager.Instance.Language);
        Assert.Single(NoticesSaying("options_unreadable"));
        string kept = Assert.Single(Directory.GetFiles(world.Folder, "preferences.json.damaged-20260309-120000-*"));
        Assert.Equal(Junk, File.ReadAllText(kept));
        Assert.Contains($"They were kept as {kept}", errors);
    }

    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("a read-only file")]
    public void Settings_that_cannot_be_saved_are_told_once_in_each_start_and_kept_until_it_ends(string why)
    {
        string file = Path.Combine(world.Folder, "preferences.json");
        if (why == "a read-only file")
        {
            // The first run writes the preferences file, which can be made read-only only once it
            // exists.
            Launch(new HostNotices()).EnterLobby();
            Quit();
            File.SetAttributes(file, FileAttributes.ReadOnly);
        }
        else
        {
            Directory.CreateDirectory(file);
        }
        // Null stands for the case where a folder has the file's name, as File.Exists is false for
        // a folder.
        string? before = File.Exists(file) ? File.ReadAllText(file) : null;

        for (var start = 0; start < 2; start++)
        {
            var game = Launch(new HostNotices()).EnterLobby();
            // Two changes, each followed by enough steps for a save to be tried, must lead to one
            // notice between them. The second leaves the sound on, which the game must remember
            // although the file does not.
            game.Run(() => AudioManager.Instance.SetSoundEnabled(false));
            game.Step(60);
            game.Run(() => AudioManager.Instance.SetSoundEnabled(true));
            game.Step(60);

            Assert.Single(NoticesSaying("options_unsaved", file));
            Assert.True(AudioManager.Instance.IsSoundEnabled());
        }

        // The file is unchanged after both starts, or is still a folder, in which case both sides
        // are null.
        Assert.Equal(before, File.Exists(file) ? File.ReadAllText(file) : null);
    }

    [Theory]
    [InlineData("a file in its place", false, "data_folder_unusable")]
    [InlineData("a file in its place", true, "data_folder_unusable_set")]
    [InlineData("a full disk", true, "disk_full")]
    public void A_folder_that_cannot_be_used_is_named_in_the_window_which_offers_only_to_quit(
        string why, bool named, string reason)
    {
        string data = Path.Combine(world.Folder, "data");
        // A full disk is imitated by throwing its error code. The other case is real: a file
        // already has the folder's name, so CreateDirectory fails.
        Action use = why == "a full disk"
            ? () => throw new IOException($"No space left on device : '{data}'", NoSpaceLeft)
            : () =>
            {
                File.WriteAllText(data, "");
                Directory.CreateDirectory(data);
            };

        // The returned key names the message for the window, while the details go to standard
        // error.
        var (key, errors) = WatchingStandardError(() => FolderCheck.Use(data, named, use));
        Assert.Equal(reason, key);
        Assert.StartsWith($"Tessaly cannot use its data folder {data}{(named ? ", which TESSALY_DATA_DIR names" : "")}: ", errors);
        Assert.Contains("TESSALY_DATA_DIR", errors);
        // No server is started here; the window gets the key and the folder, and has only the
        // refusal to show.
        using var game = world.LaunchRefused(key!, [data]);
        var shown = game.UntilPopup(reason, data);
        Assert.Single(game.Popups);

        // Whether the setting chose the folder or it is the user's own, the setting is the way to choose another.
        Assert.Equal(why != "a full disk", shown.msgText.Text.Contains("TESSALY_DATA_DIR"));
        game.ClickText("application_quit");

        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void A_server_that_a_full_disk_stops_says_that_the_disk_is_full()
    {
        var notices = new HostNotices();
        var full = new IOException($"No space left on device : '{ServerFolder}'", NoSpaceLeft);
        // The disk error sits inside the ServerStartException, as a failed start gives it, so the
        // cause has to be looked for in the inner exception.
        world.FindServer = notices.Around(
            () => Task.FromException<ServerEndpoint>(new ServerStartException($"The server cannot start: {full.Message}", full)),
            world.Folder);
        using var game = world.Launch();

        game.UntilPopup("server_start_failed", Words.Format("disk_full", world.Folder));
        // The system's own English text must not reach the player, who gets the translated words.
        Assert.DoesNotContain("No space left", game.Popups[0].msgText.Text);
    }

    [Theory]
    [InlineData("127.0.0.1:65536", "en-US", "setting_listen_unreadable")]
    [InlineData("192.0.2.1:6656", "ja-JP", "setting_listen_not_here")]
    [InlineData("127.0.0.1:80", "zh-CN", "setting_listen_not_permitted")]
    public void An_address_to_listen_on_that_cannot_be_used_is_named_in_the_players_words(
        string listen, string locale, string key)
    {
        world.Locale = locale;
        var notices = new HostNotices();

        // As for a player who is not allowed a port below 1024, which this test may well be.
        Action<Socket>? bound = key == "setting_listen_not_permitted"
            ? _ => throw new SocketException((int)SocketError.AccessDenied)
            : null;
        // The lookup answers for TESSALY_LISTEN alone, which keeps the variables of the machine
        // that runs the test out of the settings.
        embedded = new EmbeddedServer(
            () => ServerSettings.FromEnvironment(world.Folder, name => name == "TESSALY_LISTEN" ? listen : null) with
            {
                UseFreePortIfBusy = true,
                BetweenBindAndListen = bound,
            },
            Path.Combine(world.Folder, "server.log"),
            notices,
            engine,
            world.Clock);
        world.FindServer = notices.Around(embedded.FindAsync, world.Folder);
        using var game = world.Launch();

        var told = game.UntilPopup(key, listen);
        Assert.Contains("TESSALY_LISTEN", told.msgText.Text);
        Assert.Contains("TESSALY_LISTEN", File.ReadAllText(Path.Combine(world.Folder, "server.log")));
    }

    [Fact]
    public void A_failed_start_is_written_once_to_the_log_and_to_standard_error_however_often_it_is_asked_for()
    {
        string log = Path.Combine(world.Folder, "server.log");
        const string Reason = "TESSALY_MAX_CONNECTIONS is \"0\"";
        var (_, said) = WatchingStandardError(() =>
        {
            // The server is created inside the watched call, so that its constructor and its start
            // both write to the captured standard error.
            using var server = new EmbeddedServer(
                () => ServerSettings.FromEnvironment(world.Folder, name => name == "TESSALY_MAX_CONNECTIONS" ? "0" : null),
                log,
                new HostNotices(),
                engine,
                world.Clock);

            // The game looks ahead for the server as it starts, and its first attempt asks again.
            for (var asked = 0; asked < 2; asked++)
                Assert.Throws<ServerStartException>(() => server.FindAsync().GetAwaiter().GetResult());
            // The helper needs a result to return; this one is discarded.
            return 0;
        });

        Assert.Single(File.ReadAllLines(log), line => line.Contains(Reason));
        Assert.Single(said.Split('\n'), line => line.Contains(Reason));
    }

    [Fact]
    public void The_last_runs_server_log_is_kept_beside_the_new_one_and_each_line_has_its_time()
    {
        string log = Path.Combine(world.Folder, "server.log");
        Launch(new HostNotices()).EnterLobby();
        string firstRun = File.ReadAllText(log);

        // The clock moves before the next Launch, which is what quits the first run. Its
        // "Stopped." line therefore carries 12:05 and ends the log that is then renamed to
        // "server.log.1".
        world.Clock.Advance(TimeSpan.FromMinutes(5));
        Launch(new HostNotices()).EnterLobby();

        Assert.Equal(firstRun + "2026-03-09T12:05:00 Stopped." + Environment.NewLine, File.ReadAllText(log + ".1"));
        Assert.Contains("2026-03-09T12:00:00 Listening on https://127.0.0.1:", firstRun);
        string[] lines = File.ReadAllLines(log);
        Assert.Contains(lines, line => line.StartsWith("2026-03-09T12:05:00 Listening on", StringComparison.Ordinal));
        Assert.All(lines, line => Assert.Matches(@"^2026-03-09T12:0[5-9]:\d\d ", line));
    }

    [Fact]
    public void A_second_game_on_the_folder_logs_its_server_apart_and_leaves_the_first_ones_log_alone()
    {
        string log = Path.Combine(world.Folder, "server.log");
        Launch(new HostNotices()).EnterLobby();
        // The second launch gives the log a predecessor, so the test can also see that
        // "server.log.1" is left alone.
        Launch(new HostNotices()).EnterLobby();
        var (running, lastRun) = (File.ReadAllText(log), File.ReadAllText(log + ".1"));

        // The launched server is still running, so this one shares its folder; asking for its
        // address waits until it has started, and logged.
        using (var second = new EmbeddedServer(() => world.ServerSettings, log, new HostNotices(), engine, world.Clock))
            Assert.NotEqual(AddressOf(embedded!), AddressOf(second));

        // The first server may go on writing meanwhile, so its log only has to begin with what it
        // held before.
        Assert.StartsWith(running, File.ReadAllText(log));
        Assert.Equal(lastRun, File.ReadAllText(log + ".1"));
        Assert.Contains(" Listening on https://127.0.0.1:", File.ReadAllText(Path.Combine(world.Folder, "server-2.log")));
    }

    [Fact]
    public void An_error_that_nobody_caught_is_in_the_servers_log()
    {
        string log = Path.Combine(world.Folder, "server.log");
        Launch(new HostNotices()).EnterLobby();

        // The runtime tells of a failed task once the collector has found it, which may take it more than one round.
        FailWithNobodyToSee();
        for (var round = 0; round < 10 && !File.ReadAllText(log).Contains("nobody to see it"); round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.Contains("A task failed with nobody to see it: System.AggregateException", File.ReadAllText(log));
    }

    [Fact]
    public void Logs_that_cannot_be_written_stop_nothing_and_the_player_is_told_what_is_not_kept()
    {
        // A folder in a file's place keeps out root as well, which a read-only file would not.
        foreach (string log in new[] { "server.log", "errors.log" })
            Directory.CreateDirectory(Path.Combine(world.Folder, log));
        // The error log and the server share one HostNotices, through which both report to the
        // same game.
        var notices = new HostNotices();
        var errors = new ErrorLog(world.Folder, notices);

        var game = Launch(notices).EnterLobby();
        Assert.Single(NoticesSaying("log_save_fail", "server.log"));
        // Two failed writes must give one notice, which the step after them brings on screen.
        errors.Write(new InvalidOperationException("A callback failed."));
        errors.Write(new InvalidOperationException("Another one failed."));
        game.Step();
        Assert.Single(NoticesSaying("log_save_fail", "errors.log"));

        // A move and its answer show that play goes on without either log.
        engine.WillPlay("E5");
        game.StartNewGame();
        game.Play("C3");
        Assert.Equal("black C3 took 0, white E5 took 0", game.ShownPosition);
    }

    [Fact]
    public void Logs_on_a_disk_that_fills_in_play_tell_the_player_once_that_the_disk_is_full()
    {
        using var disk = new SmallDisk(megabytes: 8);
        var notices = new HostNotices();
        var errors = new ErrorLog(disk.Folder, notices);
        // Only the logs are on the small disk; the server's settings still come from the world, so
        // the database is not what runs out of room.
        embedded = new EmbeddedServer(
            () => world.ServerSettings, Path.Combine(disk.Folder, "server.log"), notices, engine, world.Clock);
        world.FindServer = notices.Around(embedded.FindAsync, disk.Folder);
        game = world.Launch().EnterLobby();

        disk.Fill();
        errors.Write(new InvalidOperationException("A callback failed."));
        engine.WillPlay("E5");
        game.StartNewGame();
        game.Play("C3");
        game.Step();
        // Both logs fail for the same reason, so one notice about the disk replaces a notice for
        // each file.
        Assert.Single(NoticesSaying("disk_full", disk.Folder));
        Assert.Empty(NoticesSaying("log_save_fail", "errors.log"));
        Assert.Empty(NoticesSaying("log_save_fail", "server.log"));
        // The disk is disposed as this method ends, before the class's Dispose runs, so the server
        // must have let go of its log by now.
        Quit();
    }

    private static (T Result, string Errors) WatchingStandardError<T>(Func<T> run)
    {
        var console = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            // The tuple is evaluated from left to right, so the errors are read only after the run
            // has written them.
            return (run(), errors.ToString());
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even where the run
            // throws.
            Console.SetError(console);
        }
    }

    /// <summary>Whether a log holds the text; the log may be between its last run's name and its new one.</summary>
    private static bool Holds(string log, string text)
    {
        try
        {
            return File.ReadAllText(log).Contains(text);
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Blocks until the server has started; a failed start is thrown here as its own exception, not
    /// wrapped in an AggregateException.
    /// </summary>
    private static Uri AddressOf(EmbeddedServer server) => server.FindAsync().GetAwaiter().GetResult().Address;

    /// <summary>
    /// Kept out of line so that no variable of the caller still refers to the task, which would
    /// keep the collector from finding it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailWithNobodyToSee()
    {
        var task = Task.Run(() => throw new InvalidOperationException("Nobody waits for this."));
        // WhenAny waits for the end of the task without observing its failure; waiting on the task
        // itself would throw, and count as having seen it.
        Task.WhenAny(task).Wait();
    }

    /// <summary>
    /// A notice counts only if it is active and a label in it has exactly the formatted text, in
    /// the language now in use, so the arguments must match too.
    /// </summary>
    private static List<Notice> NoticesSaying(string key, params object[] arguments) =>
        [.. Scenes.All<Notice>().Where(notice => notice.IsActiveInScene
            && notice.Descendants().OfType<Label>().Any(label => label.Text == Words.Format(key, arguments)))];

    /// <summary>Starts the program afresh, as it starts: with its own server, which logs to "server.log".</summary>
    private TestGame Launch(HostNotices notices)
    {
        // Ends the previous run first, so that its files are released before the new server opens
        // them.
        Quit();
        embedded = new EmbeddedServer(
            () => world.ServerSettings, Path.Combine(world.Folder, "server.log"), notices, engine, world.Clock);
        world.FindServer = notices.Around(embedded.FindAsync, world.Folder);
        return game = world.Launch();
    }

    /// <summary>
    /// The game goes before the server that it is connected to. Clearing the fields lets Launch, a
    /// test and Dispose each call this without disposing anything twice.
    /// </summary>
    private void Quit()
    {
        game?.Dispose();
        embedded?.Dispose();
        (game, embedded) = (null, null);
    }
}
