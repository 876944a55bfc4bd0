using System.Diagnostics;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;

namespace Tessaly.Server.Tests;

public class LifecycleTests : ServerTest
{
    private readonly List<Process> programs = [];

    public override Task DisposeAsync()
    {
        foreach (var program in programs)
        {
            program.Kill(entireProcessTree: true);
            program.WaitForExit();
            program.Dispose();
        }

        return base.DisposeAsync();
    }

    [Fact]
    public async Task AKilledServerComesBackWithEveryAnsweredChangeAndLeavesNoEngine()
    {
        Write("problems/ts/kyu/20/7.sgf", Sgf);
        var gnuGo = TracedGnuGo();
        var (program, ann) = await RunProgramAsync(gnuGo);
        var login = await ann.LogInAsync("ann");
        await ann.JoinAsync(login);
        await ann.AskEngineAsync(WirePlayer.Query("q", "B E5"));
        await ann.RequestAsync<TsumegoSubmitAnswerResponse>(
            MessageNames.TsumegoSubmitAnswer, new TsumegoSubmitAnswerRequest { problemId = 7, starCount = 2 });

        // The kill falls among spends that are still under way.
        var spend = WireJson.Write(new ConsumeGoldRequest { tradeCmd = Protocol.CG_MB, consumeGold = 20 });
        for (var sent = 0; sent < 300; sent++)
            await ann.EmitAsync(SocketEvents.Request(MessageNames.ConsumeGold), spend);
        for (var answered = 0; answered < 50; answered++)
            await ann.NextAsync(SocketEvents.Response(MessageNames.ConsumeGold));
        program.Kill();
        var answers = 50;
        while (await ann.ReceiveAsync() is not null)
            answers++;
        await Until(() => GnuGoProcessIds().All(HasEnded));

        (_, ann) = await RunProgramAsync(gnuGo);
        await ann.JoinAsync(login);
        var progress = await ann.RequestAsync<TsumegoRankProgressResponse>(MessageNames.TsumegoRankProgress, new());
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
        var (crashed, ann) = await RunProgramAsync("gnugo");
        var first = ann.Http.BaseAddress!.ToString().TrimEnd('/');
        crashed.Kill();
        await Until(() => crashed.HasExited);

        var (program, bob) = await RunProgramAsync("gnugo");
        var second = bob.Http.BaseAddress!.ToString().TrimEnd('/');
        await Stop(program);

        foreach (var (file, address) in new[] { (log + ".1", first), (log, second) })
        {
            var lines = File.ReadAllLines(file);
            Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d ", line));
            Assert.Contains(lines, line => line.Contains(" GNU Go plays: ", StringComparison.Ordinal));
            Assert.Contains(lines, line => line.EndsWith(" Listening on " + address, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task AFloodOfUnusableSocketsIsCountedInOneLineBeyondItsRepeats()
    {
        var lines = await FloodProgramAsync(30, ("TESSALY_LOG_REPEATS", "5"));

        Assert.Equal(5, lines.Count(line => line.Split(' ', 2)[1] == Unusable));
        var summary = @" \.\.\. and 25 more like it since [-\dT:]+, the last: " + Regex.Escape(Unusable) + "$";
        Assert.Matches(summary, lines[^1]);
    }

    [Fact]
    public async Task TheLogStopsAtItsSizeWithOneNoteAndTheServerGoesOn()
    {
        var lines = await FloodProgramAsync(30, ("TESSALY_LOG_MAX_BYTES", "1500"));

        var log = Path.Combine(Settings.Folder, "server.log");
        Assert.InRange(new FileInfo(log).Length, 1000, 1500 + lines[^1].Length + 1);
        Assert.EndsWith(" The log has reached 1,500 bytes and leaves out the rest.", lines[^1]);
        Assert.InRange(lines.Count(line => line.Split(' ', 2)[1] == Unusable), 1, 29);
    }

    [Fact]
    public async Task SecretsArePrivateAndOutliveARestartOnTheSamePort()
    {
        var login = await (await StrangerAsync()).LogInAsync("ann");
        var (address, certificate) = (Server!.Address, Server.Certificate);
        await JoinAsync();

        Settings = Settings with { Listen = IPEndPoint.Parse(address.Authority) };
        await StartAsync();

        await Keep(new WirePlayer(address, certificate)).JoinAsync(login);
        foreach (var file in new[] { "certificate.key", "token.key", "players.db" })
        {
            var mode = new FileInfo(Path.Combine(Settings.Folder, file)).UnixFileMode;
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }

        Assert.DoesNotContain("PRIVATE", File.ReadAllText(Path.Combine(Settings.Folder, "certificate.pem")));
    }

    [Fact]
    public async Task ASecondServerRefusesABusyPortUnlessItMayTakeAnother()
    {
        var first = await StartAsync();
        var same = Settings with { Listen = IPEndPoint.Parse(first.Address.Authority) };

        var error = await Assert.ThrowsAsync<ServerStartException>(() => GameServer.StartAsync(same));
        Assert.Contains("TESSALY_LISTEN", error.Message);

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
    [InlineData("config.json", "{ cut off", "config.json")]
    [InlineData("config.json", """{"gameGold": "many"}""", "gameGold")]
    [InlineData("config.json", """{"katago": ["rules", "unquoted"]}""", "config.json")]
    [InlineData("server/certificate.key", "rubbish", "certificate.key")]
    [InlineData("server/token.key", "", "token.key")]
    public async Task ADamagedFileStopsTheStartWithItsNameAndIsLeftAlone(string file, string content, string named)
    {
        Configure("{}");
        var path = Write(file, content);

        var error = await Assert.ThrowsAsync<ServerStartException>(() => StartAsync());

        Assert.Contains(named, error.Message);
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
        Assert.Equal((Settings.Folder, content), (Path.GetDirectoryName(kept), File.ReadAllText(kept)));
        Assert.Contains(Log, line => line.Contains(path) && line.Contains(kept));
        await StartAsync();
        Assert.Null(Server.SetAsideDatabase);
        Assert.False((await (await StrangerAsync()).LogInAsync("ann")).isNewUser);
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
        ServerSettings Read() => ServerSettings.FromEnvironment(Folder, name => name == "TESSALY_LISTEN" ? value : null);

        if (expected is null)
            Assert.Throws<ServerStartException>(Read);
        else
            Assert.Equal(expected, Read().Listen.ToString());
    }

    [Theory]
    [InlineData(null, 1000)]
    [InlineData("50", 50)]
    [InlineData("0", null)]
    [InlineData("-3", null)]
    [InlineData("many", null)]
    public void ABoundIsReadOrRefused(string? value, int? expected)
    {
        ServerSettings Read() =>
            ServerSettings.FromEnvironment(Folder, name => name == "TESSALY_ENGINE_QUEUE" ? value : null);

        if (expected is null)
            Assert.Contains("TESSALY_ENGINE_QUEUE", Assert.Throws<ServerStartException>(Read).Message);
        else
            Assert.Equal(expected, Read().EngineQueue);
    }

    [Theory]
    [InlineData("2000", "3", 2000L, 3)]
    [InlineData(null, "99999999999", 10L * 1024 * 1024, int.MaxValue)]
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
            var stranger = await Keep(new WirePlayer(ann.Http.BaseAddress!, Certificate())).OpenAsync();
            await stranger.SendAsync("9");
            Assert.Null(await stranger.ReceiveAsync());
        }

        // Whoever came to play is still served.
        await ann.JoinAsync("ann");
        await Stop(program);
        return File.ReadAllLines(Path.Combine(Settings.Folder, "server.log"));
    }

    private static async Task Stop(Process program)
    {
        using var kill = Process.Start("kill", $"-TERM {program.Id}");
        await Until(() => program.HasExited);
        Assert.Equal(0, program.ExitCode);
    }

    private X509Certificate2 Certificate() =>
        X509Certificate2.CreateFromPem(File.ReadAllText(Path.Combine(Settings.Folder, "certificate.pem")));

    private async Task<(Process, WirePlayer)> RunProgramAsync(string gnuGo, params (string, string)[] environment)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Tessaly.Server.Host.dll");
        var start = new ProcessStartInfo("dotnet", [host, Folder])
        {
            RedirectStandardOutput = true,
            Environment =
            {
                ["TESSALY_LISTEN"] = "127.0.0.1:0",
                ["TESSALY_PROBLEMS_DIR"] = Settings.ProblemsFolder,
                ["TESSALY_KATAGO"] = "no-such-program",
                ["TESSALY_GNUGO"] = gnuGo,
            },
        };
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var program = Process.Start(start)!;
        programs.Add(program);

        while (await program.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.Split(' ') is ["Listening", "on", var address])
                return (program, Keep(new WirePlayer(new Uri(address), Certificate())));
        }

        throw new InvalidOperationException("The server did not start.");
    }
}
