using System.Diagnostics;
using System.Text;

namespace Tessaly.Server.Engines;

/// <summary>
/// An engine's process, spoken to in lines. Both engines quit when their standard input closes, so they do not
/// outlive even a server that is killed.
/// </summary>
internal sealed class EngineProcess : IDisposable
{
    private static readonly TimeSpan ExitPatience = TimeSpan.FromSeconds(2);

    private readonly Process process;
    private readonly StreamWriter input;
    private readonly StreamReader output;
    private readonly SemaphoreSlim writing = new(1);
    private readonly Task<string> lastComplaint;
    private readonly string name;
    private int disposed;

    /// <summary>Raised for every line that the engine writes, whether to its output or to its errors.</summary>
    public event Action<string>? Spoke;

    public EngineProcess(string program, params string[] arguments)
    {
        name = Path.GetFileName(program);
        process = Process.Start(StartingEnvironment.Restore(new ProcessStartInfo(program, arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
            CreateNoWindow = true,
        }))!;
        input = process.StandardInput;
        output = process.StandardOutput;
        lastComplaint = DrainAsync(process.StandardError);
    }

    /// <exception cref="IOException">The process has ended; the message says how.</exception>
    public async Task WriteLineAsync(string line, CancellationToken cancellation)
    {
        await writing.WaitAsync(cancellation);
        try
        {
            await input.WriteAsync((line + "\n").AsMemory(), cancellation);
        }
        catch (IOException)
        {
            throw await EndedAsync(cancellation);
        }
        finally
        {
            writing.Release();
        }
    }

    /// <exception cref="IOException">The process has ended; the message says how.</exception>
    public async Task<string> ReadLineAsync(CancellationToken cancellation)
    {
        if (await output.ReadLineAsync(cancellation) is not { } line)
            throw await EndedAsync(cancellation);

        Spoke?.Invoke(line);
        return line;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;

        // The whole tree, because an engine is often started through a wrapper script.
        process.Kill(entireProcessTree: true);
        process.WaitForExit(ExitPatience);
        process.Dispose();
        input.BaseStream.Dispose();
        output.Dispose();
    }

    /// <summary>Says how a process ended: by its exit code, or by the signal that stopped it.</summary>
    internal static string DescribeExit(int exitCode) => exitCode switch
    {
        // As a shell reports it.
        > 128 and < 128 + 32 => $"was stopped by signal {exitCode - 128}{SignalName(exitCode - 128)}",
        _ => $"exited with code {exitCode}",
    };

    // The signals with which a person or the system stops a process, rather than those of a program that fails.
    private static bool IsStopSignal(int exitCode) => exitCode - 128 is 1 or 2 or 9 or 15;

    private static string SignalName(int signal) => signal switch
    {
        1 => " (SIGHUP)",
        2 => " (SIGINT)",
        3 => " (SIGQUIT)",
        4 => " (SIGILL)",
        6 => " (SIGABRT)",
        7 => " (SIGBUS)",
        8 => " (SIGFPE)",
        9 => " (SIGKILL)",
        11 => " (SIGSEGV)",
        13 => " (SIGPIPE)",
        15 => " (SIGTERM)",
        _ => "",
    };

    private async Task<EngineEndedException> EndedAsync(CancellationToken cancellation)
    {
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        patience.CancelAfter(ExitPatience);
        try
        {
            await process.WaitForExitAsync(patience.Token);
            await Task.WhenAny(lastComplaint, Task.Delay(Timeout.Infinite, patience.Token));
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // Still running with its output closed, or its errors held open by a child.
        }
        catch (InvalidOperationException)
        {
            // Disposed meanwhile.
        }

        string how;
        var stopped = true;
        try
        {
            how = process.HasExited ? DescribeExit(process.ExitCode) : "has closed its output";
            stopped = process.HasExited && IsStopSignal(process.ExitCode);
        }
        catch (InvalidOperationException)
        {
            how = "was stopped by the server";
        }

        var lastWords = lastComplaint.IsCompletedSuccessfully && await lastComplaint is { Length: > 0 } words
            ? $" Its last words on standard error: {words}"
            : "";
        return new EngineEndedException($"{name} {how}.{lastWords}", stopped);
    }

    // An engine blocks once the pipe of its standard error is full.
    private async Task<string> DrainAsync(StreamReader errors)
    {
        using (errors)
        {
            var last = "";
            while (await errors.ReadLineAsync() is { } line)
            {
                Spoke?.Invoke(line);
                last = string.IsNullOrWhiteSpace(line) ? last : line;
            }

            return last;
        }
    }
}

/// <summary>An engine's process has ended; the message says how.</summary>
/// <param name="stopped">It was stopped from outside, or by the server, rather than ending on its own.</param>
internal sealed class EngineEndedException(string message, bool stopped) : IOException(message)
{
    public bool Stopped => stopped;
}
