using System.Reflection;
using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Tessaly.Desktop;

/// <summary>The native window, and the picture in memory that is drawn into and copied to it.</summary>
internal sealed unsafe class GameWindow : IDisposable
{
    private const int TitleBarAllowance = 48;
    private const int IconPixels = 128;
    // On X11 SDL opens the input method in the locale that the environment names for the character types, and in a
    // UTF-8 locale that means reading the whole compose table, a good part of the time to the first picture. Nothing
    // is ever typed into this window, so the plain input method serves. LC_ALL would overrule the character types, so
    // where it is set it gives way to each other category, set to what it said.
    private const string CharacterTypes = "LC_CTYPE";
    private const string AllCategories = "LC_ALL";
    private static readonly string[] OtherCategories =
    [
        "LC_COLLATE", "LC_MESSAGES", "LC_MONETARY", "LC_NUMERIC", "LC_TIME", "LC_ADDRESS", "LC_IDENTIFICATION",
        "LC_MEASUREMENT", "LC_NAME", "LC_PAPER", "LC_TELEPHONE",
    ];

    // Where no session bus is named and none waits at the bus library's default place, the library forks a launcher
    // to start one, which costs the first picture a few milliseconds and gives the window nothing: a bus made then has
    // nothing on it that SDL would talk to. A bus at the default place is the session's own, which keeps the screen
    // awake for the game. A bus that does not greet and register a connection soon is taken for none, as the library
    // would wait for it, forever or for 25 seconds.
    private const string SessionBus = "DBUS_SESSION_BUS_ADDRESS";
    private const string NoBus = "disabled:";
    private const string RuntimeFolder = "XDG_RUNTIME_DIR";
    private const string DefaultBusName = "bus";
    private static readonly TimeSpan BusPatience = TimeSpan.FromSeconds(1);

    private readonly SDL_Window* handle;
    private SDL_Surface* picture;
    private SKSurface? drawing;
    private bool shown;

    static GameWindow() => NativeLibrary.SetDllImportResolver(typeof(SDL3).Assembly, LoadBesideProgram);

    /// <summary>Made hidden: it appears with the first picture that is copied to it, never as an empty rectangle.</summary>
    /// <param name="chooseWidth">Picks the opening width, in pixels, given the widest 9:16 window that would fit.</param>
    public GameWindow(string title, Sprite icon, Func<int, int> chooseWidth)
    {
        StartVideo(title);
        var (width, height) = OpeningSize(chooseWidth);
        handle = SDL_CreateWindow(
            title,
            width,
            height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY
                | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (handle is null)
            throw new NoWindowException(SDL_GetError());

        SDL_SetWindowMinimumSize(handle, Math.Min(width, 270), Math.Min(height, 480));
        FitPicture();
        SetIcon(icon);
    }

    public int Width => picture->w;

    public int Height => picture->h;

    public SKCanvas Canvas => (drawing ??= SKSurface.Create(
        new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul), picture->pixels, picture->pitch)).Canvas;

    /// <summary>The part that nothing of the system covers; null when that is the whole window.</summary>
    public Rect? SafeArea { get; private set; }

    /// <summary>From the window's own coordinates to pixels counted from the lower left.</summary>
    public Vector2 ToScreenPoint(float x, float y)
    {
        float density = SDL_GetWindowPixelDensity(handle);
        return new Vector2((x * density) + 0.5f, Height - (y * density) - 0.5f);
    }

    /// <summary>Makes the picture as large as the window's pixels.</summary>
    /// <returns>True when it was made anew, and so is blank.</returns>
    public bool FitPicture()
    {
        int width, height;
        SDL_GetWindowSizeInPixels(handle, &width, &height);
        (width, height) = (Math.Max(width, 1), Math.Max(height, 1));
        SafeArea = ReadSafeArea(height);
        if (picture is not null && (width, height) == (Width, Height))
            return false;

        ReleasePicture();
        picture = SDL_CreateSurface(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888);
        return true;
    }

    public void ShowAll() => Show([new SKRectI(0, 0, Width, Height)]);

    /// <summary>Copies parts of the picture to the screen. The first copy shows the window, with all of it.</summary>
    public void Show(IReadOnlyList<SKRectI> areas)
    {
        if (!shown && areas.Count > 0)
        {
            shown = true;
            SDL_ShowWindow(handle);
            areas = [new SKRectI(0, 0, Width, Height)];
        }
        var target = areas.Count > 0 ? SDL_GetWindowSurface(handle) : null;
        if (target is null)
            return;

        var rects = stackalloc SDL_Rect[areas.Count];
        for (int i = 0; i < areas.Count; i++)
        {
            rects[i] = new SDL_Rect { x = areas[i].Left, y = areas[i].Top, w = areas[i].Width, h = areas[i].Height };
            SDL_BlitSurface(picture, rects + i, target, rects + i);
        }
        SDL_UpdateWindowSurfaceRects(handle, rects, areas.Count);
    }

    public void Hide() => SDL_HideWindow(handle);

    public void Dispose()
    {
        ReleasePicture();
        SDL_DestroyWindow(handle);
    }

    private static void StartVideo(string title)
    {
        SDL_SetAppMetadata(title, Device.AppVersion, "com.orvelle.goclient");
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");

        // With no display SDL would settle for a driver that draws nowhere.
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) || SDL_GetCurrentVideoDriver() is "offscreen" or "dummy" or "evdev")
            throw new NoWindowException("no display was found.");

        // These two can show plain memory, which spares loading a graphics driver.
        if (SDL_GetCurrentVideoDriver() is "x11" or "windows")
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
    }

    /// <summary>
    /// Chooses, for good, the environment that the window's libraries start in; what the game starts gets the
    /// player's. Must come before any other thread starts, and after the player's locale is read. The runtime's
    /// culture, which it reads from LC_ALL, LC_MESSAGES and LANG, in that order, comes out as it was.
    /// </summary>
    public static void ChooseEnvironment()
    {
        if (!OperatingSystem.IsLinux())
            return;
        foreach (var (name, value) in PlainCharacterTypes(Environment.GetEnvironmentVariable))
            ProcessEnvironment.Change(name, value);
        string? named = Environment.GetEnvironmentVariable(SessionBus);
        if (!BusAnswers(named, Environment.GetEnvironmentVariable(RuntimeFolder), BusPatience))
            ProcessEnvironment.Change(SessionBus, NoBus);
    }

    /// <summary>The changes that make the character types plain and leave every other category as the player set it.</summary>
    /// <param name="variable">Reads a variable of the environment.</param>
    internal static IEnumerable<(string Name, string? Value)> PlainCharacterTypes(Func<string, string?> variable)
    {
        if (variable(AllCategories) is { Length: > 0 } all)
        {
            yield return (AllCategories, null);
            foreach (string category in OtherCategories)
                yield return (category, all);
        }
        yield return (CharacterTypes, "C");
    }

    /// <summary>
    /// False where the bus library would find no session bus, neither named nor at its default place, or one that
    /// does not greet and register a connection in time, or one that this cannot check.
    /// </summary>
    internal static bool BusAnswers(string? named, string? runtimeFolder, TimeSpan patience)
    {
        string? atDefaultPlace = runtimeFolder is { Length: > 0 } ? Path.Join(runtimeFolder, DefaultBusName) : null;
        string? address = named ?? (File.Exists(atDefaultPlace) ? $"unix:path={atDefaultPlace}" : null);
        return address is not null && SessionBusProbe.Answers(address, runtimeFolder, patience);
    }

    /// <summary>
    /// Loads SDL from beside the program, where the build puts it. Found by its bare name, its file would be looked
    /// for with a comparison that loads the culture data, some milliseconds before the first picture.
    /// </summary>
    private static IntPtr LoadBesideProgram(string name, Assembly assembly, DllImportSearchPath? path)
    {
        string file = OperatingSystem.IsWindows() ? "SDL3.dll" : OperatingSystem.IsMacOS() ? "libSDL3.dylib" : "libSDL3.so";
        return name == "SDL3" && NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, file), out var handle)
            ? handle
            : IntPtr.Zero;
    }

    private static (int Width, int Height) OpeningSize(Func<int, int> chooseWidth)
    {
        var display = SDL_GetPrimaryDisplay();
        SDL_Rect room;
        if (!SDL_GetDisplayUsableBounds(display, &room))
            room = new SDL_Rect { w = 1280, h = 720 };
        var mode = SDL_GetDesktopDisplayMode(display);
        float density = mode is null ? 1 : mode->pixel_density;

        float height = room.h - (TitleBarAllowance * Math.Max(SDL_GetDisplayContentScale(display), 1));
        float width = chooseWidth((int)(Math.Min(room.w, height * 9 / 16) * density)) / density;
        return ((int)MathF.Ceiling(width), (int)MathF.Ceiling(width * 16 / 9));
    }

    private Rect? ReadSafeArea(int pixelHeight)
    {
        SDL_Rect safe;
        int width, height;
        bool known = SDL_GetWindowSafeArea(handle, &safe) & SDL_GetWindowSize(handle, &width, &height);
        if (!known || (safe.w, safe.h) == (width, height))
            return null;
        float density = SDL_GetWindowPixelDensity(handle);
        return new Rect(safe.x * density, pixelHeight - ((safe.y + safe.h) * density), safe.w * density, safe.h * density);
    }

    private void SetIcon(Sprite icon)
    {
        var surface = SDL_CreateSurface(IconPixels, IconPixels, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888);
        var format = new SKImageInfo(IconPixels, IconPixels, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        icon.Render(IconPixels, IconPixels).ReadPixels(format, surface->pixels, surface->pitch);
        SDL_SetWindowIcon(handle, surface);
        SDL_DestroySurface(surface);
    }

    private void ReleasePicture()
    {
        drawing?.Dispose();
        drawing = null;
        SDL_DestroySurface(picture);
    }
}
