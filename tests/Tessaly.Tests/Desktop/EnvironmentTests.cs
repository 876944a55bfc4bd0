using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.Versioning;
using System.Text;
using Tessaly.Desktop;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Desktop;

/// <summary>The real program's process environment: what it changes for its libraries, when, and what it hands on.</summary>
[SupportedOSPlatform("linux")]
public sealed class EnvironmentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A getenv that takes a millisecond between finding the environment and reading it, as a reader that is
    /// descheduled there would, and ends the program where the environment was moved meanwhile: where a variable
    /// was added while another thread read, the old array was freed under it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoVariableIsAddedWhileAnotherThreadReadsTheEnvironment(bool machineCode)
    {
        string shim = Path.Combine(folder, "slow-getenv.so");
        Compile(shim, """
            #include <stdio.h>
            #include <string.h>
            #include <time.h>
            #include <unistd.h>
            extern char **environ;
            char *getenv(const char *name) {
                char **at = environ;
                struct timespec pause = {0, 1000000};
                nanosleep(&pause, 0);
                if (at != environ) {
                    char said[300];
                    int length = snprintf(said, sizeof said, "The environment moved under getenv(\"%s\").\n", name);
                    write(2, said, length);
                    _exit(99);
                }
                size_t length = strlen(name);
                for (char **entry = at; entry && *entry; entry++)
                    if (strncmp(*entry, name, length) == 0 && (*entry)[length] == '=')
                        return *entry + length + 1;
                return NULL;
            }
            """);
        using var display = new VirtualDisplay();
        using var real = new RealGame(
            display,
            Path.Combine(folder, "data"),
            machineCode ? MachineCode.Program : null,
            variables => variables["LD_PRELOAD"] = shim);

        AssertTheWindowShows(display, real);
    }

    /// <summary>
    /// With no display the start gives up, and the program ends as it says, every time: nothing that started ahead
    /// of the window may still be at work as the process tears its libraries down, such as a font being read, which
    /// a shim makes slow, and ends the program where the end of the process comes meanwhile.
    /// </summary>
    [Fact]
    public async Task WithNoDisplayEveryStartEndsAsItSays()
    {
        string shim = Path.Combine(folder, "slow-fonts.so");
        Compile(shim, """
            #define _GNU_SOURCE
            #include <dlfcn.h>
            #include <stdatomic.h>
            #include <stdio.h>
            #include <stdlib.h>
            #include <string.h>
            #include <time.h>
            #include <unistd.h>
            static atomic_int reading, watching;
            static void ending(void) {
                if (atomic_load(&reading) > 0) {
                    static const char said[] = "A font was being read as the program ended.\n";
                    write(2, said, sizeof said - 1);
                    _exit(98);
                }
            }
            FILE *fopen(const char *path, const char *mode) {
                static FILE *(*real)(const char *, const char *);
                if (!real)
                    real = (FILE *(*)(const char *, const char *))dlsym(RTLD_NEXT, "fopen");
                const char *dot = strrchr(path, '.');
                if (!dot || (strcmp(dot, ".ttf") && strcmp(dot, ".otf") && strcmp(dot, ".ttc")))
                    return real(path, mode);
                if (atomic_exchange(&watching, 1) == 0)
                    atexit(ending);
                atomic_fetch_add(&reading, 1);
                struct timespec pause = {0, 50000000};
                nanosleep(&pause, 0);
                FILE *file = real(path, mode);
                atomic_fetch_sub(&reading, 1);
                return file;
            }
            """);

        // Four at a time, as a busy machine spreads a start's threads apart.
        string program = MachineCode.Program;
        var lanes = Enumerable.Range(0, 4).Select(lane => Task.Run(async () =>
        {
            List<(int, string)> ends = [];
            for (int start = 0; start < 10; start++)
            {
                using var process = RealGame.Start(
                    Path.Combine(folder, $"data-{lane}"), displayName: null, program, variables => variables["LD_PRELOAD"] = shim);
                string errors = await process.StandardError.ReadToEndAsync();
                await process.WaitForExitAsync();
                ends.Add((process.ExitCode, errors));
            }
            return ends;
        }));

        var ends = (await Task.WhenAll(lanes)).SelectMany(lane => lane).ToList();
        Assert.Equal(40, ends.Count);
        Assert.All(ends, end => Assert.Equal((1, "Tessaly cannot open a window: no display was found.\n"), end));
    }

    /// <summary>
    /// A bus daemon that is stopped or hung still takes connections, and answers none, or answers the greeting and
    /// then nothing. The bus library would wait for the first without limit and for the second 25 seconds, in the
    /// window's start; it never connects, and the window shows well within that.
    /// </summary>
    [Theory]
    [InlineData("at the default place", false)]
    [InlineData("a path", false)]
    [InlineData("a path", true)]
    [InlineData("loopback", false)]
    [InlineData("loopback", true)]
    public void ASessionBusThatFallsSilentIsTakenForNone(string where, bool greets)
    {
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        using var bus = new QuietBus(where == "loopback" ? null : Path.Combine(runtime, where == "a path" ? "named" : "bus"), greets);
        using var display = new VirtualDisplay();
        using var real = new RealGame(display, Path.Combine(folder, "data"), environment: variables =>
        {
            variables.Remove("DBUS_SESSION_BUS_ADDRESS");
            if (where != "at the default place")
                variables["DBUS_SESSION_BUS_ADDRESS"] = bus.Address + ",guid=0123456789abcdef0123456789abcdef";
            variables["XDG_RUNTIME_DIR"] = runtime;
        });

        AssertTheWindowShows(display, real);

        // Only the check spoke to the bus: the window's libraries, which would have waited on it, never did.
        Assert.Equal(1, bus.Connections);
    }

    /// <summary>
    /// Every kind of address that the bus library connects to, as it goes through a list of them: a bus answers
    /// where the first entry that takes a connection leads to a bus that greets it and answers its first call.
    /// </summary>
    [Fact]
    public void ABusAnswersOnlyWhereOneListensGreetsAndAnswersTheFirstCall()
    {
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        var patience = TimeSpan.FromMilliseconds(300);
        using var live = new SessionBus(Path.Combine(folder, "live"));
        using var abstractName = new SessionBus($"unix:abstract={folder}/abstract", anybody: false);
        using var network = new SessionBus("tcp:host=127.0.0.1,port=0", anybody: true);
        using var withNonce = new SessionBus("nonce-tcp:host=127.0.0.1,port=0", anybody: true);
        using var silent = new QuietBus(Path.Combine(folder, "silent"), greets: false);
        using var greeting = new QuietBus(Path.Combine(folder, "greeting"), greets: true);
        using var silentNetwork = new QuietBus(null, greets: false);
        using var greetingNetwork = new QuietBus(null, greets: true);
        File.WriteAllText(Path.Combine(folder, "file"), "");
        string port = network.Address.Split("port=")[1].Split(',')[0];
        string nobody = $"unix:path={folder}/nobody";

        (string? Named, bool Answers)[] cases =
        [
            ($"unix:path={folder}/live", true),
            ($"{nobody};unix:path={folder}/live,guid=1", true),
            ($"unix:path=%2F{folder[1..]}/live", true),
            (abstractName.Address, true),
            ($"unix:tmpdir={folder};unix:dir={folder};unix:path={folder}/live", true),
            ($"unix:path={folder}/live,abstract=x", false),
            (network.Address, true),
            ($"tcp:host=localhost,port={port},family=ipv4", true),
            ($"tcp:host=127.0.0.1,port={port},family=ipv6", false),
            (withNonce.Address, true),
            (withNonce.Address.Replace("noncefile=", $"noncefile={folder}/file,x="), false),
            ($"{nobody};tcp:host=127.0.0.1,port=1;{network.Address}", true),
            (silent.Address, false),
            (greeting.Address, false),
            (silentNetwork.Address, false),
            (greetingNetwork.Address.Replace("127.0.0.1", "localhost"), false),
            ($"{silent.Address};unix:path={folder}/live", false),
            ($"{silentNetwork.Address};{network.Address}", false),
            (nobody, false),
            ($"unix:path={folder}/file", false),
            ("tcp:host=tessaly.invalid,port=1", false),
            ("autolaunch:", false),
            ("disabled:", false),
            ("", false),
            (null, false),
        ];
        foreach (var (named, answers) in cases)
            Assert.True(answers == GameWindow.BusAnswers(named, runtime, patience), named);

        // With none named, the library looks at its default place, which "runtime=yes" names too.
        File.Copy(Path.Combine(folder, "file"), Path.Combine(runtime, "bus"));
        Assert.False(GameWindow.BusAnswers(null, runtime, patience));
        File.Delete(Path.Combine(runtime, "bus"));
        using var atDefaultPlace = new SessionBus(Path.Combine(runtime, "bus"));
        Assert.True(GameWindow.BusAnswers(null, runtime, patience));
        Assert.True(GameWindow.BusAnswers("unix:runtime=yes", runtime, patience));
        Assert.False(GameWindow.BusAnswers(null, null, patience));
        Assert.False(GameWindow.BusAnswers("unix:runtime=yes", null, patience));
    }

    /// <summary>
    /// The order in which the system's own programs choose the language of their messages: the first of LC_ALL,
    /// LC_MESSAGES and LANG that is set, then LANGUAGE's list in its place unless that is the plain C locale.
    /// </summary>
    [Fact]
    public void ThePlayersLocaleIsChosenAsTheSystemsProgramsChooseTheirMessages()
    {
        (string Variables, string Locale)[] cases =
        [
            ("LC_ALL=ko_KR.UTF-8 LANG=en_US.UTF-8", "ko-KR"),
            ("LC_MESSAGES=ja_JP.UTF-8 LANG=en_US.UTF-8", "ja-JP"),
            ("LC_ALL=zh_TW.UTF-8 LC_MESSAGES=ja_JP.UTF-8 LANG=ko_KR.UTF-8", "zh-TW"),
            ("LC_ALL= LC_MESSAGES= LANG=zh_CN.GB18030", "zh-CN"),
            ("LANG=en_US.UTF-8 LANGUAGE=ko:en", "ko"),
            ("LC_ALL=de_DE@euro LANGUAGE=fr_FR:pt:ja_JP", "ja-JP"),
            ("LANG=de_DE.UTF-8 LANGUAGE=fr_FR:pt", "fr-FR"),
            ("LANG=sr_RS@latin LANGUAGE=", "sr-RS"),
            ("LC_ALL=C LANG=ko_KR.UTF-8 LANGUAGE=ko", "en-US"),
            ("LC_MESSAGES=POSIX LANG=ko_KR.UTF-8", "en-US"),
            ("LANG=C.UTF-8 LANGUAGE=ja", "en-US"),
            ("LANGUAGE=ko", "en-US"),
            ("", "en-US"),
        ];
        foreach (var (variables, locale) in cases)
        {
            var set = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(pair => pair.Split('='))
                .ToDictionary(pair => pair[0], pair => pair[1]);
            Assert.True(locale == PlayerLocale.Choose(set.GetValueOrDefault), variables);
        }
    }

    /// <summary>The window's first words are in the player's language, which the start changes LC_ALL after reading.</summary>
    [Theory]
    [InlineData("LC_ALL", "ko_KR.UTF-8", "ko-KR")]
    [InlineData("LC_MESSAGES", "ja_JP.UTF-8", "ja-JP")]
    public void TheWindowSpeaksThePlayersLanguage(string variable, string value, string locale)
    {
        using var display = new VirtualDisplay();
        using var real = new RealGame(
            display, Path.Combine(folder, "data"), MachineCode.Program, variables => variables[variable] = value);
        using var world = new TestWorld { Locale = locale };
        using var twin = world.Launch(real.Window.Width, real.Window.Height);
        var game = new GuidedGame(real, twin);

        twin.Until(() => twin.Popups.Count > 0, "the welcome");
        game.UntilShown(twin.Popups[0].msgText, "the welcome");
    }

    /// <summary>
    /// The program as it ships, compiled to machine code, hands on the C library's environment as it is; the runtime
    /// of the assemblies would hand on a copy of its own, taken as it started, and hide what is looked for here.
    /// </summary>
    [Fact]
    public void TheEngineAndTheLinkOpenerGetTheEnvironmentThatTheGameWasStartedWith()
    {
        string tools = Directory.CreateDirectory(Path.Combine(folder, "tools")).FullName;
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        string engine = Path.Combine(tools, "engine"), opener = Path.Combine(tools, "xdg-open");
        foreach (var (script, then) in new[] { (engine, "exec cat >/dev/null"), (opener, "exit 0") })
        {
            File.WriteAllText(script, $"#!/bin/sh\ncp /proc/$$/environ \"$0.part\" && mv \"$0.part\" \"$0.env\"\n{then}\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var given = new Dictionary<string, string?>();
        using var display = new VirtualDisplay();
        using var real = new RealGame(display, Path.Combine(folder, "data"), MachineCode.Program, variables =>
        {
            // A player who names every category at once, trusts the system's roots and has no session bus.
            variables["LC_ALL"] = RealGame.Locale;
            variables["SSL_CERT_FILE"] = "/etc/ssl/certs/ca-certificates.crt";
            variables.Remove("SSL_CERT_DIR");
            variables.Remove("DBUS_SESSION_BUS_ADDRESS");
            variables["XDG_RUNTIME_DIR"] = runtime;
            variables["TESSALY_GNUGO"] = engine;
            variables["PATH"] = tools + ":" + variables["PATH"];
            foreach (var (name, value) in variables)
                given[name] = value;
        });
        using var world = new TestWorld { AsksConsent = true };
        using var twin = world.Launch(real.Window.Width, real.Window.Height);
        var game = new GuidedGame(real, twin);
        game.Click("OK");
        game.Click("OK");
        game.Click("Allow");

        game.Click("More");
        game.Click("Contact us");
        RealGame.Until(() => File.Exists(opener + ".env"));
        game.Click("Play");
        game.Click("New game");
        game.Choose("label_board", "9 x 9");
        game.Choose("label_play_way", "2-stone handicap");
        game.Click("Start");
        RealGame.Until(() => File.Exists(engine + ".env"));

        var expected = given.Where(pair => pair.Value is not null).Select(pair => $"{pair.Key}={pair.Value}")
            .Order(StringComparer.Ordinal);
        foreach (string program in new[] { opener, engine })
        {
            var seen = File.ReadAllText(program + ".env").Split('\0', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(expected, seen.Order(StringComparer.Ordinal));
        }
    }

    private static void AssertTheWindowShows(VirtualDisplay display, RealGame real)
    {
        RealGame.Until(
            () => real.Process.HasExited || display.Xdotool($"search --onlyvisible --name ^Tessaly$") != "",
            "the window opens or the program ends");
        if (real.Process.HasExited)
            Assert.Fail($"The program ended with {real.Process.ExitCode}: {real.Errors.Result}");
    }

    private void Compile(string library, string source)
    {
        string file = Path.ChangeExtension(library, ".c");
        File.WriteAllText(file, source);
        using var compiler = Process.Start(new ProcessStartInfo("gcc", ["-shared", "-fPIC", "-O2", "-o", library, file])
        {
            RedirectStandardError = true,
        })!;
        string errors = compiler.StandardError.ReadToEnd();
        compiler.WaitForExit();
        Assert.True(compiler.ExitCode == 0, errors);
    }

    /// <summary>
    /// A socket that takes every connection and says nothing on any, as a stopped or hung bus daemon would; or that
    /// answers the greeting, lets the connection in and then says nothing more.
    /// </summary>
    private sealed class QuietBus : IDisposable
    {
        private readonly Socket listener;
        private readonly List<Socket> taken = [];
        private readonly Task accepting;

        /// <param name="path">Where it listens; on loopback where none is given.</param>
        public QuietBus(string? path, bool greets)
        {
            EndPoint endpoint = path is null ? new IPEndPoint(IPAddress.Loopback, 0) : new UnixDomainSocketEndPoint(path);
            listener = new Socket(endpoint.AddressFamily, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(endpoint);
            listener.Listen();
            Address = path is null ? $"tcp:host=127.0.0.1,port={((IPEndPoint)listener.LocalEndPoint!).Port}" : $"unix:path={path}";
            accepting = Task.Run(async () =>
            {
                while (true)
                {
                    var connection = await listener.AcceptAsync();
                    lock (taken)
                        taken.Add(connection);
                    if (greets)
                        _ = GreetAsync(connection);
                }
            });
        }

        public string Address { get; }

        public int Connections
        {
            get
            {
                lock (taken)
                    return taken.Count;
            }
        }

        public void Dispose()
        {
            listener.Dispose();
            _ = accepting.ContinueWith(_ => { }, TaskScheduler.Default);
            lock (taken)
                taken.ForEach(connection => connection.Dispose());
        }

        /// <summary>Takes whoever asks to be let in, and answers nothing after "BEGIN".</summary>
        private static async Task GreetAsync(Socket connection)
        {
            try
            {
                var lines = new StreamReader(new NetworkStream(connection), Encoding.ASCII);
                while (await lines.ReadLineAsync() is { } line && !line.StartsWith("BEGIN", StringComparison.Ordinal))
                {
                    if (line.Contains("AUTH", StringComparison.Ordinal))
                        await connection.SendAsync(Encoding.ASCII.GetBytes("OK 0123456789abcdef0123456789abcdef\r\n"));
                }
            }
            catch (Exception error) when (error is IOException or SocketException or ObjectDisposedException)
            {
                // The other end has gone.
            }
        }
    }

    /// <summary>The game compiled to machine code as ./run compiles it, once for every change of the sources.</summary>
    private static class MachineCode
    {
        private static readonly Lazy<string> Built = new(Build);

        public static string Program => Built.Value;

        private static string Build()
        {
            string sources = typeof(EnvironmentTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(metadata => metadata.Key == "SourceFolder").Value!;
            string root = Path.GetFullPath(Path.Combine(sources, ".."));
            string output = Path.Combine(root, "artifacts", "machine-code");
            string program = Path.Combine(output, "Tessaly.Desktop");

            // Another run of the tests on this copy may be building it too.
            FileStream? held = null;
            Directory.CreateDirectory(output);
            RealGame.Until(() => (held = TryHold(Path.Combine(root, "artifacts", "machine-code.lock"))) is not null);
            using (held)
            {
                var built = File.Exists(program) ? File.GetLastWriteTimeUtc(program) : DateTime.MinValue;
                bool changed = Directory.EnumerateFiles(sources, "*", SearchOption.AllDirectories)
                    .Concat(Directory.EnumerateFiles(root, "Directory.*.props"))
                    .Any(file => File.GetLastWriteTimeUtc(file) > built);
                if (changed)
                    Publish(Path.Combine(sources, "Tessaly.Desktop"), output, Path.Combine(root, "artifacts", "machine-code-build"));
            }
            return program;
        }

        private static void Publish(string project, string output, string artifacts)
        {
            var start = new ProcessStartInfo("dotnet", [
                "publish", project, "--configuration", "Release", "--use-current-runtime", "-p:PublishAot=true",
                "--output", output, $"-p:ArtifactsPath={artifacts}", "--disable-build-servers", "--verbosity", "quiet",
            ])
            {
                RedirectStandardOutput = true,
            };

            // The test runner's own build settings would steer this build.
            foreach (string name in start.Environment.Keys.Where(name => name.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
                start.Environment.Remove(name);
            using var publish = Process.Start(start)!;
            string said = publish.StandardOutput.ReadToEnd();
            publish.WaitForExit();
            Assert.True(publish.ExitCode == 0, said);
        }

        private static FileStream? TryHold(string path)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }
}
