using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using Tessaly.Net;

namespace Tessaly.Tests.Support;

/// <summary>
/// A real server in a process of its own, whose data folder is on a <see cref="SmallDisk"/>, which it sees from
/// within the disk's namespace. SQLite follows the link by which this side reaches the disk, and so would not find it.
/// </summary>
public sealed class FullDiskServer : IDisposable
{
    private readonly SmallDisk? ownDisk;
    private readonly Process program;

    /// <summary>A server alone on a disk of 8 MB.</summary>
    public FullDiskServer()
        : this(new SmallDisk(megabytes: 8), "data") => ownDisk = Disk;

    /// <param name="folder">The data folder, below the root of the disk; it keeps its own in "server" below it.</param>
    public FullDiskServer(SmallDisk disk, string folder)
    {
        Disk = disk;
        var host = Path.Combine(AppContext.BaseDirectory, "Tessaly.Server.Host.dll");
        program = Process.Start(new ProcessStartInfo("nsenter", [.. disk.Enter, "dotnet", host, disk.Within(folder)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["TESSALY_LISTEN"] = "127.0.0.1:0" },
        })!;

        string? address = null;
        while (address is null && program.StandardOutput.ReadLine() is { } line)
            address = line.Split(' ') is ["Listening", "on", var listening] ? listening : null;
        if (address is null)
            throw new IOException($"The server did not start: {program.StandardError.ReadToEnd()}");
        _ = program.StandardOutput.ReadToEndAsync();
        _ = program.StandardError.ReadToEndAsync();

        string certificate = Path.Combine(disk.Folder, folder, "server", "certificate.pem");
        Endpoint = new ServerEndpoint(new Uri(address), X509Certificate2.CreateFromPem(File.ReadAllText(certificate)));
    }

    public SmallDisk Disk { get; }

    public ServerEndpoint Endpoint { get; }

    /// <inheritdoc cref="SmallDisk.Fill"/>
    public void Fill() => Disk.Fill();

    public void Dispose()
    {
        program.Kill(entireProcessTree: true);
        program.WaitForExit();
        program.Dispose();
        ownDisk?.Dispose();
    }
}
