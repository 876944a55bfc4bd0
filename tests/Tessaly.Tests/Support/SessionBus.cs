using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tessaly.Tests.Support;

/// <summary>A session's message bus of its own, listening at a path, with a monitor that notes every call on it.</summary>
public sealed class SessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly Process monitor;
    private readonly ConcurrentQueue<string> calls = [];

    public SessionBus(string path)
    {
        string address = $"unix:path={path}";
        daemon = Process.Start(new ProcessStartInfo(
            "dbus-daemon", ["--session", $"--address={address}", "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;

        // The address is printed once the bus listens, and the monitor is known to watch once the bus says so.
        _ = daemon.StandardOutput.ReadLine();
        var watching = new TaskCompletionSource();
        daemon.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("became a monitor", StringComparison.Ordinal) == true)
                watching.TrySetResult();
        };
        daemon.BeginErrorReadLine();

        monitor = Process.Start(new ProcessStartInfo("dbus-monitor", ["--address", address])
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

    /// <summary>The methods called on the bus so far, such as "org.freedesktop.DBus.Hello".</summary>
    public IReadOnlyCollection<string> Calls => calls;

    public void Dispose()
    {
        foreach (var process in new[] { monitor, daemon })
        {
            process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }
}
