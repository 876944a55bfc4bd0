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

    public EngineProcess(string program, params string[] arguments)
    {
        name = Path.GetFileName(program);
        process = Process.Start(new ProcessStartInfo(program, arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
            CreateNoWindow = true,
        })!;
        input = process.StandardInput;
        output = process.StandardOutput;
        lastComplaint = DrainAsync(process.StandardError);
    }

    public async Task WriteLineAsync(string line, CancellationToken cancellation)
    {
        await writing.WaitAsync(cancellation);
        try
        {
            await input.WriteAsync((line + "\n").AsMemory(), cancellation);
        }
        finally
        {
            writing.Release();
        }
    }

    /// <exception cref="IOException">The process has ended; the message holds its last words.</exception>
    public async Task<string> ReadLineAsync(CancellationToken cancellation)
    {
        if (await output.ReadLineAsync(cancellation) is { } line)
            return line;

        await Task.WhenAny(lastComplaint, Task.Delay(ExitPatience, cancellation));
        var lastWords = lastComplaint.IsCompletedSuccessfully ? await lastComplaint : "";
        throw new IOException($"{name} has ended. {lastWords}");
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

    // An engine blocks once the pipe of its standard error is full.
    private static async Task<string> DrainAsync(StreamReader errors)
    {
        using (errors)
        {
            var last = "";
            while (await errors.ReadLineAsync() is { } line)
                last = string.IsNullOrWhiteSpace(line) ? last : line;
            return last;
        }
    }
}
