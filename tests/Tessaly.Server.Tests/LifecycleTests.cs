/*
 * Tests how the game server starts, stops, crashes and comes back with its data, log and secrets.
 * Some tests run the host as a separate `dotnet` process: StartProgram launches it,
 * RunProgramAsync reads its output up to the address and returns a player for it, and Stop or a
 * kill ends it. Others start a server inside the test process, or only read settings through a
 * lookup function. Both kinds work in the test's own folder, so a second start there finds what
 * the first one left. The processes are remembered in one list, which DisposeAsync empties of
 * anything still running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Tessaly.Server.Tests;

public class LifecycleTests : ServerTest
{
    /// <summary>
    /// StartProgram adds each process here as soon as it is started, so one whose start fails or
    /// whose test throws is still ended by DisposeAsync.
    /// </summary>
    private readonly List<Process> programs = [];

    public override Task DisposeAsync()
    {
        foreach (var program in programs)
        {
            // The whole tree is killed because a killed server may leave engine processes under
            // it. Waiting for the exit means that the program is gone before the base class cleans
            // up.
            program.Kill(entireProcessTree: true);
            program.WaitForExit();
            program.Dispose();
        }

        return base.DisposeAsync();
    }

    [Fact]
    public async Task AKilledServerComesBackWithEveryAnsweredChangeAndLeavesNoEngine()
    {
        // The number in the file name is the problemId that the answer below is submitted for.
        Write("problems/ts/kyu/20/7.sgf", Sgf);
        var gnuGo = TracedGnuGo();
        var (program, ann) = await RunProgramAsync(gnuGo);
        var login = await ann.LogInAsync("ann");
        await ann.JoinAsync(login);
        // One query before the kill gives the server an engine process, whose end is checked
        // afterwards.
        await ann.AskEngineAsync(WirePlayer.Query("q", "B E5"));
        await ann.RequestAsync<TsumegoSubmitAnswerResponse>(
            MessageNames.TsumegoSubmitAnswer, new TsumegoSubmitAnswerRequest { problemId = 7, starCount = 2 });

        // The kill falls among spends that are still under way.
        var spend = WireJson.Write(new ConsumeGoldRequest { tradeCmd = Protocol.CG_MB, consumeGold = 20 });
        // All 300 spends are sent without waiting for answers. Together they cost 300 * 20 = 6,000
        // of the 10,000 gold, so none can fail for want of gold.
        for (var sent = 0; sent < 300; sent++)
            await ann.EmitAsync(SocketEvents.Request(MessageNames.ConsumeGold), spend);
        // Fifty answers are awaited first, so that the kill is sure to come after some changes
        // were confirmed.
        for (var answered = 0; answered < 50; answered++)
            await ann.NextAsync(SocketEvents.Response(MessageNames.ConsumeGold));
        // Only the server itself is killed, not its tree, so the engine has to end on its own for
        // the wait below to finish.
        program.Kill();
        var answers = 50;
        // Answers that were already on their way still count, since the player has seen them. The
        // loop ends with null, when the connection is gone.
        while (await ann.ReceiveAsync() is not null)
            answers++;
        await Until(() => GnuGoProcessIds().All(HasEnded));

        (_, ann) = await RunProgramAsync(gnuGo);
        // The login is the one given before the kill, so it must still be valid after the restart.
        await ann.JoinAsync(login);
        var progress = await ann.RequestAsync<TsumegoRankProgressResponse>(MessageNames.TsumegoRankProgress, new());
        // A spend may have been stored without its answer getting out, so the gold is a range.
        // With 60 answers it lies between 4,000, where all 300 were stored, and 8,800, where only
        // the answered ones were.
        Assert.InRange(ann.Greeting.user!.gold, 10_000 - 20 * 300, 10_000 - 20 * answers);
        Assert.Equal(1, Assert.Single(progress.progresses!).star2Count);
    }

    [Fact]
    public async Task TheProgramEndsCleanlyOnSigterm()
    {
        var (program, ann) = await RunProgramAsync("gnugo");
        await ann.JoinAsync("ann");

        await Stop(program);
    }

    [Fact]
    public async Task TheProgramLogsInItsFolderWithTimesAndKeepsTheLogOfTheRunBefore()
    {
        var log = Path.Combine(Settings.Folder, "server.log");

        // One made before the log was private is taken from the others too.
        Write("server/server.log", "2030-03-09T12:00:00 An older run\n");
        // The old log is made readable by others, so that the mode check at the end shows the
        // server narrowing it. Unix modes cannot be set on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(log, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        var (crashed, ann) = await RunProgramAsync("gnugo");
        // A Uri prints its root with a closing slash, which the logged address lacks.
        var first = ann.Http.BaseAddress!.ToString().TrimEnd('/');
        crashed.Kill();
        // The killed run must be over before the next start, because a running server keeps its
        // log to itself and a second one on the folder is refused.
        await Until(() => crashed.HasExited);

        var (program, bob) = await RunProgramAsync("gnugo");
        var second = bob.Http.BaseAddress!.ToString().TrimEnd('/');
        await Stop(program);

        // The second start moved the killed run's log to server.log.1 and began a new one. Each
        // run listened on a port of the system's choosing, so its address tells whose log it is.
        foreach (var (file, address) in new[] { (log + ".1", first), (log, second) })
        {
            var lines = File.ReadAllLines(file);
            Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d ", line));
            Assert.Contains(lines, line => line.Contains(" GNU Go plays: ", StringComparison.Ordinal));
            Assert.Contains(lines, line => line.EndsWith(" Listening on " + address, StringComparison.Ordinal));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, new FileInfo(file).UnixFileMode);
        }
    }

    [Fact]
    public async Task AFloodOfUnusableSocketsIsCountedInOneLineBeyondItsRepeats()
    {
        // Of 30 equal lines the first 5 are written and the other 25 only counted.
        var lines = await FloodProgramAsync(30, ("TESSALY_LOG_REPEATS", "5"));

        // The split at the first space takes off the time, so that the rest can be compared whole.
        Assert.Equal(5, lines.Count(line => line.Split(' ', 2)[1] == Unusable));
        var summary = @" \.\.\. and 25 more like it since [-\dT:]+, the last: " + Regex.Escape(Unusable) + "$";
        // The count that is still open is written as the log closes, which makes it the last line,
        // after those of the stop.
        Assert.Matches(summary, lines[^1]);
    }

    [Fact]
    public async Task TheLogStopsAtItsSizeWithOneNoteAndTheServerGoesOn()
    {
        // One such line takes 81 bytes: 19 for the time, a space, 60 of text and the line end.
        // Thirty of them come to 2,430 bytes, so the limit of 1,500 is sure to be reached.
        var lines = await FloodProgramAsync(30, ("TESSALY_LOG_MAX_BYTES", "1500"));

        var log = Path.Combine(Settings.Folder, "server.log");
        var note = Array.FindIndex(lines, line => line.EndsWith(
            " The log has reached 1,500 bytes and leaves out the rest, but for starts, stops and errors.",
            StringComparison.Ordinal));
        // Taking the note and all after it off the file's length leaves what was written before
        // the limit, with one byte added per line for its end. The note and the stop lines may go
        // past the limit.
        Assert.InRange(new FileInfo(log).Length - lines[note..].Sum(line => line.Length + 1), 1000, 1500);
        Assert.InRange(lines.Count(line => line.Split(' ', 2)[1] == Unusable), 1, 29);
        // Cutting 19 characters removes the time and leaves the space before the text. Exactly
        // these two lines may follow the note.
        Assert.Equal([" Stopping.", " Stopped."], lines[(note + 1)..].Select(line => line[19..]));
    }

    [Fact]
    public async Task ASecondServerOnTheFolderStopsAtOnceAndLeavesTheRunningOnesLogsAlone()
    {
        // A first run is killed only so that the next one has a server.log.1 beside its log, and
        // both can be compared.
        var (crashed, _) = await RunProgramAsync("gnugo");
        crashed.Kill();
        await Until(() => crashed.HasExited);
        var (running, ann) = await RunProgramAsync("gnugo");
        var log = Path.Combine(Settings.Folder, "server.log");
        var before = (File.ReadAllText(log), File.ReadAllText(log + ".1"));

        // The second program gets the same folder and the same port. Its complaint is about the
        // log, and neither log may have been moved or written to by then.
        var error = await FailProgramAsync(("TESSALY_LISTEN", ann.Http.BaseAddress!.Authority));

        Assert.Equal(before, (File.ReadAllText(log), File.ReadAllText(log + ".1")));
        Assert.Contains($"Another running server writes the log {log}.", error);
        await ann.JoinAsync("ann");
        await Stop(running);
    }

    [Theory]
    [InlineData("TESSALY_UPLOAD_SECONDS", "4294968", "TESSALY_UPLOAD_SECONDS is \"4294968\"")]
    [InlineData("TESSALY_LISTEN", null, " is in use. Set TESSALY_LISTEN to another port.")]
    [InlineData("TESSALY_LISTEN", "192.0.2.1:6656", "The server cannot listen on 192.0.2.1:6656, which TESSALY_LISTEN names: the address is not one of this computer's.")]
    [InlineData("TESSALY_LISTEN", "127.0.0.1:65536", "TESSALY_LISTEN is \"127.0.0.1:65536\"; it should be an IP address and a port from 0 to 65535")]
    [InlineData("TESSALY_TLS_CERT", "{certificate}", "TESSALY_TLS_CERT ({certificate}) holds no private key, and TESSALY_TLS_KEY is not set")]
    [InlineData("TESSALY_TLS_CERT", "/no/such.pem", "TESSALY_TLS_CERT (/no/such.pem) cannot be used: ")]
    [InlineData("TESSALY_TLS_KEY", "/no/such.pem", "TESSALY_TLS_KEY is set without TESSALY_TLS_CERT")]
    [InlineData("TESSALY_SERVER_CONFIG", "/no/such.json", "TESSALY_SERVER_CONFIG (/no/such.json) cannot be used: ")]
    [InlineData("TESSALY_PROBLEMS_DIR", "/no/such/folder", "TESSALY_PROBLEMS_DIR (/no/such/folder) is not a folder")]
    public async Task AFailedStartSaysWhyInItsLogAsWellAsOnStandardError(string name, string? value, string reason)
    {
        // Without a value, the port is one that another server on another folder holds.
        value ??= (await StartAsync()).Address.Authority;

        // A certificate without its key, as a certificate authority hands one out.
        if (value == "{certificate}")
        {
            using var key = ECDsa.Create();
            var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(1));
            // ExportCertificatePem writes the certificate alone, never its key. The path is known
            // only at run time, so the placeholder in the expected reason is filled in here.
            value = Write("certificate.pem", certificate.ExportCertificatePem());
            reason = reason.Replace("{certificate}", value);
        }

        var error = await FailProgramAsync((name, value));

        Assert.Contains(reason, error);
        // The log has to be open before these settings are checked, or the reason could not be
        // found in it.
        Assert.Contains(File.ReadLines(Path.Combine(Settings.Folder, "server.log")), line => line.Contains(reason));
    }

    [Theory]
    [InlineData("TESSALY_GNUGO=/no/such/gnugo", "No Go engine can play: TESSALY_GNUGO (/no/such/gnugo) was not found")]
    [InlineData("TESSALY_GNUGO={notes}", "GNU Go cannot play: TESSALY_GNUGO ({notes}) cannot be run")]
    [InlineData("TESSALY_KATAGO_MODEL=/no/such.bin.gz", "TESSALY_KATAGO_MODEL (/no/such.bin.gz) was not found")]
    [InlineData("TESSALY_KATAGO_MODEL_20=/no/such.bin.gz", "TESSALY_KATAGO_MODEL_20 (/no/such.bin.gz) was not found")]
    [InlineData("TESSALY_KATAGO=/no/such/katago TESSALY_KATAGO_MODEL={notes}", "TESSALY_KATAGO (/no/such/katago) was not found")]
    [InlineData("TESSALY_KATAGO={katago} TESSALY_KATAGO_MODEL={notes} TESSALY_KATAGO_CONFIG=/no/such.cfg", "TESSALY_KATAGO_CONFIG (/no/such.cfg) was not found")]
    [InlineData("TESSALY_KATAGO={katago} TESSALY_KATAGO_MODEL={notes}", "check that TESSALY_KATAGO_MODEL ({notes}) is a model")]
    public async Task AnEngineSettingThatCannotBeUsedIsNamedOnStandardErrorAndInTheLog(string environment, string reason)
    {
        var notes = Write("notes.txt", "not a model");
        string Fill(string text) => text.Replace("{notes}", notes).Replace("{katago}", Fixture("katago.mjs"));
        // The text is split at spaces into pairs before the placeholders are filled, so a path
        // with a space in it stays whole. "TESSALY_KATAGO={katago} TESSALY_KATAGO_MODEL={notes}"
        // becomes two name and value pairs.
        var settings = environment.Split(' ').Select(pair => Fill(pair).Split('=')).Select(pair => (pair[0], pair[1]));
        reason = Fill(reason);

        // The server plays on, or refuses what needs an engine; a KataGo that cannot start is found at the first query.
        var (program, ann) = await RunProgramAsync("gnugo", readErrors: true, [.. settings]);
        await ann.JoinAsync("ann");
        await ann.AskEngineAsync(WirePlayer.Query("q", "B E5"));
        await Stop(program);

        var told = await program.StandardError.ReadToEndAsync();
        // Single also fails on a second mention, so the reason must be told once in each place,
        // even though a query follows the start.
        Assert.Single(told.Split('\n'), line => line.Contains(reason));
        Assert.Single(File.ReadLines(Path.Combine(Settings.Folder, "server.log")), line => line.Contains(reason));
    }

    [Fact]
    public async Task SecretsArePrivateAndOutliveARestartOnTheSamePort()
    {
        var login = await (await StrangerAsync()).LogInAsync("ann");
        var (address, certificate) = (Server!.Address, Server.Certificate);
        await JoinAsync();

        // The first server's port is fixed for the restart, so that a player who knows only the
        // old address can find the server again.
        Settings = Settings with { Listen = IPEndPoint.Parse(address.Authority) };
        await StartAsync();

        // The address, the certificate and the login all date from the first run, so the join
        // succeeds only if the key files and the players were kept.
        await Keep(new WirePlayer(address, certificate)).JoinAsync(login);
        foreach (var file in new[] { "certificate.key", "token.key", "players.db" })
        {
            var mode = new FileInfo(Path.Combine(Settings.Folder, file)).UnixFileMode;
            // The mode must be exactly this: readable and writable for the owner, with no right
            // for group or others.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }

        // The header of a private key in PEM form contains this word, so its absence shows that
        // the key is not in the public file.
        Assert.DoesNotContain("PRIVATE", File.ReadAllText(Path.Combine(Settings.Folder, "certificate.pem")));
    }

    [Fact]
    public async Task ASecondServerRefusesABusyPortUnlessItMayTakeAnother()
    {
        var first = await StartAsync();
        var same = Settings with { Listen = IPEndPoint.Parse(first.Address.Authority) };

        var error = await Assert.ThrowsAsync<ServerStartException>(() => GameServer.StartAsync(same));
        Assert.Contains("TESSALY_LISTEN", error.Message);

        // The second server needs a folder of its own for its data, but borrows the first one's
        // certificate, so that a player holding first.Certificate can connect to it.
        await using var second = await GameServer.StartAsync(same with
        {
            Folder = Path.Combine(Folder, "second"),
            UseFreePortIfBusy = true,
            TlsCertificateFile = Path.Combine(Settings.Folder, "certificate.pem"),
            TlsKeyFile = Path.Combine(Settings.Folder, "certificate.key"),
        });
        Assert.True((await Keep(new WirePlayer(second.Address, first.Certificate)).LogInAsync("ann")).isNewUser);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APortTakenBetweenTheBindAndTheListenCountsAsBusy(bool mayTakeAnother)
    {
        // Another server that starts at the same moment binds beside this one, as both may, and listens first.
        using var rival = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        Settings = Settings with
        {
            UseFreePortIfBusy = mayTakeAnother,
            BetweenBindAndListen = bound =>
            {
                // The hook is called again when the server tries another port. The rival is bound
                // by then and keeps its first port, so the second try succeeds.
                if (rival.IsBound)
                    return;
                // Without ReuseAddress the rival could not bind an address that the server's
                // socket is already bound to.
                rival.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
                rival.Bind(bound.LocalEndPoint!);
                rival.Listen();
            },
        };

        if (!mayTakeAnother)
        {
            var error = await Assert.ThrowsAsync<ServerStartException>(() => StartAsync());
            Assert.EndsWith(" is in use. Set TESSALY_LISTEN to another port.", error.Message);
            return;
        }

        var server = await StartAsync();
        Assert.NotEqual(((IPEndPoint)rival.LocalEndPoint!).Port, server.Address.Port);
        await JoinAsync();
    }

    [Theory]
    [InlineData("config.json", "{ cut off", "config.json")]
    [InlineData("config.json", """{"gameGold": "many"}""", "gameGold")]
    [InlineData("config.json", """{"katago": ["rules", "unquoted"]}""", "config.json")]
    [InlineData("server/certificate.key", "rubbish", "certificate.key")]
    [InlineData("server/token.key", "", "token.key")]
    public async Task ADamagedFileStopsTheStartWithItsNameAndIsLeftAlone(string file, string content, string named)
    {
        // This must come before the write, so that in the config.json cases the damaged content is
        // what the server finds.
        Configure("{}");
        var path = Write(file, content);

        var error = await Assert.ThrowsAsync<ServerStartException>(() => StartAsync());

        Assert.Contains(named, error.Message);
        // The server must not replace or repair the file: its content is the same after the
        // refused start.
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("This is not a database.")]
    [InlineData("SQLite format 3\0, and then nothing that SQLite can read.")]
    public async Task ADamagedDatabaseIsKeptBesideANewOneAndTheLogSaysWhy(string content)
    {
        var path = Write("server/players.db", content);
        await JoinAsync();

        var kept = Server!.SetAsideDatabase!.KeptAs;
        // The damaged file is renamed within its folder and not altered.
        Assert.Equal((Settings.Folder, content), (Path.GetDirectoryName(kept), File.ReadAllText(kept)));
        Assert.Contains(Log, line => line.Contains(path) && line.Contains(kept));
        await StartAsync();
        // The second start finds the new database sound, so nothing is set aside again, and the
        // player who joined before is still known.
        Assert.Null(Server.SetAsideDatabase);
        Assert.False((await (await StrangerAsync()).LogInAsync("ann")).isNewUser);
    }

    [Fact]
    public async Task ADatabaseThatAnotherProgramHoldsStopsTheStartWithItsNameAndIsTakenUpOnceLetGo()
    {
        // A join and a stop leave a complete database that no server has open.
        await JoinAsync();
        await StopAsync();
        var path = Path.Combine(Settings.Folder, "players.db");
        // With pooling off, disposing the connection really closes it, and with that the lock
        // ends. A pooled one could hold the file past this block.
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            // The transaction is never committed, so its exclusive lock lasts until the connection
            // is closed at the end of the block.
            using (var exclusive = new SqliteCommand("BEGIN EXCLUSIVE", other))
                exclusive.ExecuteNonQuery();

            var error = await Assert.ThrowsAsync<ServerStartException>(() => StartAsync());
            Assert.Equal(path, error.FileInUse);
            Assert.StartsWith($"The server cannot start: its database {path} is in use by another program.", error.Message);

            // A start that is given up while it waits ends without it, and leaves nothing running: not even the port
            // that it listened on. It would wait far longer than the test does.
            using var quitting = new CancellationTokenSource();
            // The continuation must not run inside the server's log callback, where TrySetResult
            // is called, or the test would go on in the middle of the start.
            var waits = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            int port = FreePort();
            var start = GameServer.StartAsync(
                Settings with { Listen = new IPEndPoint(IPAddress.Loopback, port), DatabasePatience = TimeSpan.FromHours(1) },
                clock: Clock,
                log: (line, _) =>
                {
                    // The start is cancelled only once this line has been logged, so the
                    // cancellation is sure to meet it while it waits for the database.
                    if (line == $"The database {path} is in use by another program; the start waits for it.")
                        waits.TrySetResult();
                },
                cancel: quitting.Token);
            await waits.Task.WaitAsync(TimeSpan.FromMinutes(1));
            quitting.Cancel();
            // A start that ignored the cancellation would end in a TimeoutException after a
            // minute, which is not accepted here. ThrowsAny also takes TaskCanceledException, a
            // derived type.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => start.WaitAsync(TimeSpan.FromMinutes(1)));
            var listener = new TcpListener(IPAddress.Loopback, port);
            // Start throws if the abandoned server still holds the port.
            listener.Start();
            listener.Stop();
        }

        await StartAsync();
        Assert.False((await (await StrangerAsync()).LogInAsync("ann")).isNewUser);
        Assert.Null(Server!.SetAsideDatabase);
        Assert.Equal(["ok"], AskDatabase("PRAGMA integrity_check"));
    }

    [Theory]
    [InlineData(null, "127.0.0.1:6656")]
    [InlineData("0.0.0.0", "0.0.0.0:6656")]
    [InlineData("localhost:0", "127.0.0.1:0")]
    [InlineData("[::]:7000", "[::]:7000")]
    [InlineData("7000", null)]
    [InlineData("somewhere:1", null)]
    public void TheListenSettingIsReadOrRefused(string? value, string? expected)
    {
        // The lookup answers for this one name and gives null for others, so the environment of
        // the test run has no influence.
        ServerSettings Read() => ServerSettings.FromEnvironment(Folder, name => name == "TESSALY_LISTEN" ? value : null);

        if (expected is null)
            Assert.Throws<ServerStartException>(Read);
        else
            Assert.Equal(expected, Read().Listen.ToString());
    }

    [Theory]
    [InlineData("TESSALY_ENGINE_QUEUE", null, 1000L)]
    [InlineData("TESSALY_ENGINE_QUEUE", "50", 50L)]
    [InlineData("TESSALY_ENGINE_QUEUE", "0", null)]
    [InlineData("TESSALY_ENGINE_QUEUE", "-3", null)]
    [InlineData("TESSALY_ENGINE_QUEUE", "many", null)]
    [InlineData("TESSALY_ENGINE_QUEUE", "1000001", null)]
    [InlineData("TESSALY_UPLOAD_SECONDS", "86400", 86400L)]
    [InlineData("TESSALY_UPLOAD_SECONDS", "86401", null)]
    [InlineData("TESSALY_UPLOAD_SECONDS", "4294968", null)]
    [InlineData("TESSALY_LOG_MAX_BYTES", "1023", null)]
    [InlineData("TESSALY_MAX_CONNECTIONS", "2000000", null)]
    [InlineData("TESSALY_SOCKETS_PER_PLAYER", "101", null)]
    [InlineData("TESSALY_ENGINE_QUERIES_PER_PLAYER", "1001", null)]
    [InlineData("TESSALY_UPLOAD_MAX_MB", "99999999999999", null)]
    public void ABoundIsReadOrRefusedByNameOutsideItsRange(string name, string? value, long? expected)
    {
        // As Read is a function, a refused value throws inside Assert.Throws and not before it.
        ServerSettings Read() => ServerSettings.FromEnvironment(Folder, asked => asked == name ? value : null);

        if (expected is null)
        {
            Assert.StartsWith($"{name} is \"{value}\"; it should be a whole number ", Assert.Throws<ServerStartException>(Read).Message);
            return;
        }

        var settings = Read();
        // Accepted values occur for two settings only. An accepted case for a third needs its own
        // branch here, or it would be compared with the upload time.
        Assert.Equal(expected, name == "TESSALY_ENGINE_QUEUE" ? settings.EngineQueue : (long)settings.UploadTimeLimit.TotalSeconds);
    }

    [Theory]
    [InlineData("2000", "3", 2000L, 3)]
    [InlineData(null, "99999999999", null, null)]
    [InlineData("99999999999999999", null, null, null)]
    [InlineData("0", null, null, null)]
    [InlineData(null, "many", null, null)]
    [InlineData("-5", null, null, null)]
    public void TheLogBoundsAreReadOrRefusedByName(string? maxBytes, string? repeats, long? bytes, int? lines)
    {
        var values = new Dictionary<string, string?>
        {
            ["TESSALY_LOG_MAX_BYTES"] = maxBytes,
            ["TESSALY_LOG_REPEATS"] = repeats,
        };
        ServerSettings Read() => ServerSettings.FromEnvironment(Folder, name => values.GetValueOrDefault(name));

        // Each refused case sets one of the two values, so the one that is set must be named in
        // the message. A null for the expected bytes marks a refusal.
        var named = maxBytes is null ? "TESSALY_LOG_REPEATS" : "TESSALY_LOG_MAX_BYTES";
        if (bytes is null)
            Assert.Contains(named, Assert.Throws<ServerStartException>(Read).Message);
        else
            Assert.Equal((bytes, lines), (Read().LogMaxBytes, Read().LogRepeats));
    }

    private const string Unusable = "Closed a socket from 127.0.0.1 that sent something unusable.";

    /// <summary>Opens sockets that each send what is no packet, stops the program and gives its log.</summary>
    private async Task<string[]> FloodProgramAsync(int sockets, params (string, string)[] environment)
    {
        var (program, ann) = await RunProgramAsync("gnugo", environment);
        for (var opened = 0; opened < sockets; opened++)
        {
            // The sockets come one after another: null means that the server has closed this one,
            // and only then is the next opened.
            var stranger = await Keep(new WirePlayer(ann.Http.BaseAddress!, Certificate())).OpenAsync();
            await stranger.SendAsync("9");
            Assert.Null(await stranger.ReceiveAsync());
        }

        // Whoever came to play is still served.
        await ann.JoinAsync("ann");
        await Stop(program);
        // The log is read after the program has ended, because the last count is written only as
        // it closes.
        return File.ReadAllLines(Path.Combine(Settings.Folder, "server.log"));
    }

    /// <summary>Runs the program to a start that fails, and gives what it said on standard error.</summary>
    private async Task<string> FailProgramAsync(params (string, string)[] environment)
    {
        var program = StartProgram("gnugo", environment, readErrors: true);
        // Both streams are read while the program runs. If they were read after its exit, a full
        // pipe could block it and the exit would never come.
        var output = program.StandardOutput.ReadToEndAsync();
        var error = program.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // A program that starts after all, instead of failing, is given up after 60 seconds with
        // an OperationCanceledException.
        await program.WaitForExitAsync(patience.Token);
        await output;
        Assert.Equal(1, program.ExitCode);
        return await error;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which is released again so that the caller can
        // bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static async Task Stop(Process program)
    {
        // Process.Kill would end the program at once on Unix, with no chance to clean up, so the
        // `kill` command sends SIGTERM. A clean end is exit code 0.
        using var kill = Process.Start("kill", $"-TERM {program.Id}");
        await Until(() => program.HasExited);
        Assert.Equal(0, program.ExitCode);
    }

    /// <summary>
    /// Read from the server's folder, so it can be called only once the server has written its
    /// certificate, as it has when it reports its address.
    /// </summary>
    private X509Certificate2 Certificate() =>
        X509Certificate2.CreateFromPem(File.ReadAllText(Path.Combine(Settings.Folder, "certificate.pem")));

    private Task<(Process, WirePlayer)> RunProgramAsync(string gnuGo, params (string, string)[] environment) =>
        RunProgramAsync(gnuGo, readErrors: false, environment);

    private async Task<(Process, WirePlayer)> RunProgramAsync(
        string gnuGo, bool readErrors, params (string, string)[] environment)
    {
        var program = StartProgram(gnuGo, environment, readErrors);
        while (await program.StandardOutput.ReadLineAsync() is { } line)
        {
            // Only a line of exactly three words matches, such as "Listening on" and an address.
            // Lines before it are skipped. If the output ends without one, the program has given
            // up and the exception below is thrown.
            if (line.Split(' ') is ["Listening", "on", var address])
                return (program, Keep(new WirePlayer(new Uri(address), Certificate())));
        }

        throw new InvalidOperationException("The server did not start.");
    }

    private Process StartProgram(string gnuGo, (string, string)[] environment, bool readErrors = false)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Tessaly.Server.Host.dll");
        // The folder must exist, because a TESSALY_PROBLEMS_DIR that is not a folder stops the
        // start.
        Directory.CreateDirectory(Settings.ProblemsFolder);
        var start = new ProcessStartInfo("dotnet", [host, Folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = readErrors,
            Environment =
            {
                ["TESSALY_LISTEN"] = "127.0.0.1:0",
                ["TESSALY_PROBLEMS_DIR"] = Settings.ProblemsFolder,
                ["TESSALY_KATAGO"] = "no-such-program",
                ["TESSALY_GNUGO"] = gnuGo,
            },
        };
        // The test's own settings come last, so they can replace the defaults above.
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var program = Process.Start(start)!;
        programs.Add(program);
        return program;
    }
}
