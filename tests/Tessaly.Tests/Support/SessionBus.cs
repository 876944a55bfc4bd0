using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tessaly.Tests.Support;

/// <summary>
/// A session's message bus of its own, at a path with a monitor that notes every call on it, or at an address of
/// the network, which takes anybody.
/// </summary>
public sealed class SessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly Process? monitor;
    private readonly ConcurrentQueue<string> calls = [];
    private readonly string? configFolder;

    public SessionBus(string path)
        : this($"unix:path={path}", anybody: false)
    {
        var watching = new TaskCompletionSource();
        daemon.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("became a monitor", StringComparison.Ordinal) == true)
                watching.TrySetResult();
        };
        daemon.BeginErrorReadLine();

        // The monitor is known to watch once the bus says so.
        monitor = Process.Start(new ProcessStartInfo("dbus-monitor", ["--address", Address])
        {
            RedirectStandardOutput = true,
        })!;
        monitor.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.StartsWith("method call", StringComparison.Ordinal))
                calls.Enqueue(text[(text.IndexOf("interface=", StringComparison.Ordinal) + 10)..].Replace("; member=", "."));
        };
        monitor.BeginOutputReadLine();
        if (!watching.Task.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("The bus's monitor never started.");
    }

    /// <param name="listen">Such as "tcp:host=127.0.0.1,port=0", where the system gives the port.</param>
    /// <param name="anybody">Takes a connection whoever makes it, as it cannot know who does on the network.</param>
    public SessionBus(string listen, bool anybody)
    {
        List<string> arguments = ["--session", $"--address={listen}", "--nofork", "--print-address=1"];
        if (anybody)
        {
            configFolder = Directory.CreateTempSubdirectory("tessaly-bus-").FullName;
            string config = Path.Combine(configFolder, "bus.conf");
            File.WriteAllText(config, $"""
                <busconfig>
                  <type>session</type>
                  <listen>{listen}</listen>
                  <auth>ANONYMOUS</auth>
                  <allow_anonymous/>
                  <policy context="default">
                    <allow send_destination="*"/>
                    <allow receive_sender="*"/>
                    <allow own="*"/>
                  </policy>
                </busconfig>
                """);
            arguments[0] = $"--config-file={config}";
            arguments.RemoveAt(1);
        }
        daemon = Process.Start(new ProcessStartInfo("dbus-daemon", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;

        // The address is printed once the bus listens.
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException(daemon.StandardError.ReadToEnd());
        if (anybody)
            daemon.BeginErrorReadLine();
    }

    /// <summary>Where it listens, as the bus gives it, with its id.</summary>
    public string Address { get; }

    /// <summary>The methods called on the bus so far, such as "org.freedesktop.DBus.Hello".</summary>
    public IReadOnlyCollection<string> Calls => calls;

    public void Dispose()
    {
        foreach (var process in new[] { monitor, daemon })
        {
            if (process is null)
                continue;
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
        if (configFolder is not null)
            Directory.Delete(configFolder, recursive: true);
    }
}
