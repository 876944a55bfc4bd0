using System.Diagnostics;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.Versioning;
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

    /// <summary>A bus daemon that is stopped or hung still takes connections, and answers none.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASessionBusThatNeverAnswersIsTakenForNone(bool named)
    {
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        using var bus = new SilentBus(Path.Combine(runtime, "bus"));
        using var display = new VirtualDisplay();
        using var real = new RealGame(display, Path.Combine(folder, "data"), environment: variables =>
        {
            variables.Remove("DBUS_SESSION_BUS_ADDRESS");
            if (named)
                variables["DBUS_SESSION_BUS_ADDRESS"] = $"unix:path={bus.Path},guid=0123456789abcdef";
            variables["XDG_RUNTIME_DIR"] = runtime;
        });

        AssertTheWindowShows(display, real);
        Assert.True(bus.Connections > 0, "The bus was never asked.");
    }

    [Fact]
    public void ABusAnswersOnlyWhereOneListensAndSaysSomething()
    {
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        var patience = TimeSpan.FromMilliseconds(200);
        using var live = new SessionBus(Path.Combine(folder, "live"));
        using var silent = new SilentBus(Path.Combine(folder, "silent"));
        File.WriteAllText(Path.Combine(folder, "file"), "");

        (string? Named, bool Answers)[] cases =
        [
            ($"unix:path={folder}/live", true),
            ($"unix:path={folder}/nobody;unix:path={folder}/live,guid=1", true),
            ($"unix:path={folder}/silent", false),
            ($"unix:path={folder}/silent;unix:path={folder}/live", false),
            ($"unix:path={folder}/nobody", false),
            ($"unix:path={folder}/file", false),
            ("disabled:", true),
            ("tcp:host=localhost,port=1", true),
            (null, false),
        ];
        foreach (var (named, answers) in cases)
            Assert.True(answers == GameWindow.BusAnswers(named, runtime, patience), named);

        // With none named, the library looks at its default place.
        File.Copy(Path.Combine(folder, "file"), Path.Combine(runtime, "bus"));
        Assert.False(GameWindow.BusAnswers(null, runtime, patience));
        File.Delete(Path.Combine(runtime, "bus"));
        using var atDefaultPlace = new SessionBus(Path.Combine(runtime, "bus"));
        Assert.True(GameWindow.BusAnswers(null, runtime, patience));
        Assert.False(GameWindow.BusAnswers(null, null, patience));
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

    /// <summary>A socket that takes every connection and says nothing on any.</summary>
    private sealed class SilentBus : IDisposable
    {
        private readonly Socket listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        private readonly List<Socket> taken = [];
        private readonly Task accepting;

        public SilentBus(string path)
        {
            Path = path;
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen();
            accepting = Task.Run(async () =>
            {
                while (true)
                {
                    var connection = await listener.AcceptAsync();
                    lock (taken)
                        taken.Add(connection);
                }
            });
        }

        public string Path { get; }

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
