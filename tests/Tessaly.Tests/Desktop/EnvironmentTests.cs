using System.Diagnostics;
using System.Net.Sockets;
using Tessaly.Desktop;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Desktop;

/// <summary>The real program's process environment: what it changes for its libraries, when, and what it hands on.</summary>
public sealed class EnvironmentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A getenv that takes a millisecond between finding the environment and reading it, as a reader that is
    /// descheduled there would, and ends the program where the environment was moved meanwhile: where a variable
    /// was added while another thread read, the old array was freed under it.
    /// </summary>
    [Fact]
    public void NoVariableIsAddedWhileAnotherThreadReadsTheEnvironment()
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
            display, Path.Combine(folder, "data"), environment: variables => variables["LD_PRELOAD"] = shim);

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
}
