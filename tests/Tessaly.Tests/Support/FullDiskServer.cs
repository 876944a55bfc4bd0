using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using Tessaly.Net;

namespace Tessaly.Tests.Support;

/// <summary>
/// A real server in a process of its own, whose data folder is a small file system that <see cref="Fill"/> fills
/// up. The file system is mounted in a namespace of the process's own, so that no privilege is needed, and this side
/// reaches it through the process's root.
/// </summary>
public sealed class FullDiskServer : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-full-").FullName;
    private readonly Process program;

    public FullDiskServer()
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Tessaly.Server.Host.dll");
        const string Script = """mount -t tmpfs -o size=8m tessaly "$0" && exec dotnet "$1" "$0" """;
        program = Process.Start(new ProcessStartInfo("unshare", ["--user", "--map-root-user", "--mount", "sh", "-c", Script, folder, host])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["TESSALY_LISTEN"] = "127.0.0.1:0", ["TESSALY_KATAGO"] = "no-such-program" },
        })!;

        string? address = null;
        while (address is null && program.StandardOutput.ReadLine() is { } line)
            address = line.Split(' ') is ["Listening", "on", var listening] ? listening : null;
        if (address is null)
            throw new IOException($"The server did not start: {program.StandardError.ReadToEnd()}");
        _ = program.StandardOutput.ReadToEndAsync();
        _ = program.StandardError.ReadToEndAsync();

        var certificate = X509Certificate2.CreateFromPem(File.ReadAllText(Seen("server", "certificate.pem")));
        Endpoint = new ServerEndpoint(new Uri(address), certificate);
    }

    public ServerEndpoint Endpoint { get; }

    /// <summary>Takes every block that is left, so that the server's next write fails for want of room.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Seen("filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 0);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose()
    {
        program.Kill(entireProcessTree: true);
        program.WaitForExit();
        program.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A path in the data folder as the server sees it.</summary>
    private string Seen(params string[] names) => Path.Join($"/proc/{program.Id}/root{folder}", Path.Join(names));
}
