using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Tessaly.Tests.Support;

/// <summary>The real program, with its own server and engine, in a window on a <see cref="VirtualDisplay"/>.</summary>
public sealed class RealGame : IDisposable
{
    /// <summary>The locale that the program starts in, whatever the machine's.</summary>
    public const string Locale = "en_US.UTF-8";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly VirtualDisplay display;
    private readonly string dataFolder;
    private SKRectI? window;

    /// <param name="program">The program's assembly or its machine code; by default the assembly beside this one.</param>
    /// <param name="environment">Changes the program's environment before it starts.</param>
    public RealGame(
        VirtualDisplay display, string dataFolder, string? program = null,
        Action<IDictionary<string, string?>>? environment = null)
    {
        (this.display, this.dataFolder) = (display, dataFolder);
        Process = Start(dataFolder, display.Name, program, environment);
        Errors = Process.StandardError.ReadToEndAsync();
    }

    public Process Process { get; }

    /// <summary>All that the program wrote to standard error, once it has ended.</summary>
    public Task<string> Errors { get; }

    /// <summary>The window's place on the display; waits for it to open.</summary>
    public SKRectI Window => window ??= FindWindow();

    /// <summary>The processes, the engine's too, that were started for this data folder and still run.</summary>
    public IEnumerable<string> LiveProcesses => Directory.GetDirectories("/proc").Where(HasOurSetting);

    /// <param name="program">An assembly, which runs on the runtime, or a program of machine code.</param>
    public static Process Start(
        string dataFolder, string? displayName, string? program = null,
        Action<IDictionary<string, string?>>? environment = null)
    {
        program ??= Path.Combine(AppContext.BaseDirectory, "Tessaly.Desktop.dll");
        var start = program.EndsWith(".dll", StringComparison.Ordinal)
            ? new ProcessStartInfo("dotnet", [program])
            : new ProcessStartInfo(program);
        start.RedirectStandardError = true;
        string[] settings = [.. start.Environment.Keys.Where(name => name.StartsWith("TESSALY_"))];
        foreach (string name in settings.Concat(["DISPLAY", "WAYLAND_DISPLAY", "LANGUAGE"]))
            start.Environment.Remove(name);
        start.Environment["TESSALY_DATA_DIR"] = dataFolder;
        start.Environment["LANG"] = Locale;
        start.Environment["SDL_VIDEO_DRIVER"] = "x11";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        if (displayName is not null)
            start.Environment["DISPLAY"] = displayName;
        environment?.Invoke(start.Environment);
        return Process.Start(start)!;
    }

    /// <summary>Polls until the condition holds, and fails after a minute.</summary>
    public static void Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!SpinWait.SpinUntil(condition, Patience))
            throw new TimeoutException("Never happened: " + what);
    }

    /// <summary>The pixels of an area of the window, counted from its upper left.</summary>
    public SKColor[] Read(SKRectI area)
    {
        area.Offset(Window.Location);
        return display.Read(area);
    }

    /// <summary>Moves the mouse to a screen point as the game counts them.</summary>
    public void Point(Vector2 point) =>
        display.Xdotool($"mousemove {Window.Left + (int)point.X} {Window.Bottom - 1 - (int)point.Y}");

    public void Click(Vector2 point)
    {
        Point(point);
        display.Xdotool($"mousedown 1 mouseup 1");
    }

    /// <summary>With no window manager, the key goes to the window under the mouse.</summary>
    public void PressEscape() => display.Xdotool($"key Escape");

    /// <summary>Stops the program where it is, with its window still showing.</summary>
    public void Freeze()
    {
        using var signal = Process.Start("sh", ["-c", $"kill -STOP {Process.Id}"]);
        signal.WaitForExit();
    }

    /// <summary>Ends the program alone, with no warning, as a crash or a power cut would.</summary>
    public void Kill()
    {
        Process.Kill();
        Process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        Process.Dispose();
    }

    private SKRectI FindWindow()
    {
        string Search() => display.Xdotool($"search --onlyvisible --name ^Tessaly$ getwindowgeometry --shell");

        string found = "";
        try
        {
            Until(() => (found = Search()) != "", "the window opens");
        }
        catch (TimeoutException error)
        {
            // Whether the program still runs, and what it said, is most of what there is to know.
            string state = Process.HasExited
                ? $"the program ended with {Process.ExitCode}: {Errors.GetAwaiter().GetResult()}"
                : "the program still runs";
            throw new TimeoutException($"{error.Message}; {state}", error);
        }
        var values = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('='))
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return SKRectI.Create(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    private bool HasOurSetting(string processFolder)
    {
        try
        {
            return File.ReadAllText(Path.Combine(processFolder, "environ")).Contains($"TESSALY_DATA_DIR={dataFolder}\0");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
