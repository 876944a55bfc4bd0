using System.Buffers.Binary;
using System.Diagnostics;
using SkiaSharp;

namespace Tessaly.Tests.Support;

/// <summary>An X server with no monitor, whose pixels can be read and whose mouse can be moved.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-x-").FullName;
    private readonly Process server;
    private readonly FileStream screen;
    private readonly long firstRow;
    private readonly int rowBytes;

    public VirtualDisplay(int width = 600, int height = 1030)
    {
        string arguments = $"-displayfd 1 -nocursor -noreset -screen 0 {width}x{height}x24 -fbdir {folder}";
        server = Process.Start(new ProcessStartInfo("Xvfb", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        Name = ":" + (server.StandardOutput.ReadLine()
            ?? throw new InvalidOperationException(server.StandardError.ReadToEnd()));
        server.BeginErrorReadLine();

        // The server keeps its screen in this file, in the XWD format: a header, a palette, then the rows.
        screen =
            new FileStream(Path.Combine(folder, "Xvfb_screen0"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 0);
        byte[] header = new byte[80];
        screen.ReadExactly(header);
        int Field(int index) => BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4 * index));
        (firstRow, rowBytes) = (Field(0) + (12 * Field(19)), Field(12));
    }

    public string Name { get; }

    /// <summary>The pixels of an area, row by row from the top.</summary>
    public SKColor[] Read(SKRectI area)
    {
        var pixels = new List<SKColor>(area.Width * area.Height);
        byte[] row = new byte[4 * area.Width];
        for (int y = area.Top; y < area.Bottom; y++)
        {
            RandomAccess.Read(screen.SafeFileHandle, row, firstRow + ((long)y * rowBytes) + (4 * area.Left));
            for (int i = 0; i < row.Length; i += 4)
                pixels.Add(new SKColor(row[i + 2], row[i + 1], row[i]));
        }
        return [.. pixels];
    }

    /// <summary>Runs xdotool on this display and gives what it printed.</summary>
    public string Xdotool(FormattableString arguments)
    {
        using var tool = Process.Start(new ProcessStartInfo("xdotool", FormattableString.Invariant(arguments))
        {
            Environment = { ["DISPLAY"] = Name },
            RedirectStandardOutput = true,
        })!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        screen.Dispose();
        server.Kill();
        server.WaitForExit();
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
