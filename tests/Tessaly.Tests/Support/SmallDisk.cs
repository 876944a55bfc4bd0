using System.Diagnostics;

namespace Tessaly.Tests.Support;

/// <summary>
/// A small file system of its own, which the test fills, empties or makes read-only as a player's disk may become.
/// It is mounted in a namespace of a helper process's own, so that no privilege is needed, and this side reaches it
/// through that process's root.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string mountPoint = Directory.CreateTempSubdirectory("tessaly-disk-").FullName;
    private readonly Process shell;

    public SmallDisk(int megabytes = 30)
    {
        // The shell runs each line it is given in the namespace, and answers when it is done.
        const string Script = """
            mount -t tmpfs -o size="$1"m tessaly "$0" || exit 1
            echo ready
            while read -r line; do eval "$line"; echo "done $?"; done
            """;
        shell = Process.Start(new ProcessStartInfo(
            "unshare", ["--user", "--map-root-user", "--mount", "sh", "-c", Script, mountPoint, $"{megabytes}"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        if (shell.StandardOutput.ReadLine() != "ready")
            throw new IOException($"The disk was not mounted: {shell.StandardError.ReadToEnd()}");
        _ = shell.StandardError.ReadToEndAsync();
        Folder = $"/proc/{shell.Id}/root{mountPoint}";
    }

    /// <summary>The root of the disk, as this process sees it.</summary>
    public string Folder { get; }

    /// <summary>The arguments of nsenter that run a program where the disk is mounted.</summary>
    public string[] Enter => ["--target", $"{shell.Id}", "--user", "--mount", "--preserve-credentials"];

    /// <summary>A path below the root of the disk, as a program in its namespace sees it.</summary>
    public string Within(string path) => Path.Combine(mountPoint, path);

    /// <summary>Takes every block that is left, so that the next write that needs one fails for want of room.</summary>
    public void Fill()
    {
        using var filler = new FileStream(
            Path.Combine(Folder, "filler"), FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 0);
        filler.Seek(0, SeekOrigin.End);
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

    /// <summary>Gives back the room that <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(Path.Combine(Folder, "filler"));

    /// <summary>
    /// Mounts the disk again, read-only or writable. Only a disk on which no file is open for writing can be made
    /// read-only.
    /// </summary>
    public void MakeReadOnly(bool readOnly = true) => Run($"mount -o remount,{(readOnly ? "ro" : "rw")} \"$0\"");

    public void Dispose()
    {
        shell.Kill(entireProcessTree: true);
        shell.WaitForExit();
        shell.Dispose();
        Directory.Delete(mountPoint);
    }

    private void Run(string line)
    {
        shell.StandardInput.WriteLine(line);
        // The kernel refuses to make a disk read-only while a file on it is open for writing, and says so only here.
        if (shell.StandardOutput.ReadLine() != "done 0")
            throw new IOException($"The disk did not do \"{line}\".");
    }
}
