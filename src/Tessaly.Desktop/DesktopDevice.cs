using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using SDL;
using Tessaly.Server;
using static SDL.SDL3;

namespace Tessaly.Desktop;

/// <summary>The computer that the window is on.</summary>
/// <param name="locale">The player's locale, where the program has read it; otherwise the system's, as SDL finds it.</param>
internal sealed class DesktopDevice(GameWindow window, string? locale) : IDevice
{
    // An opener that has not failed by then is the program that shows the link, and runs as long as that does.
    private static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(3);

    public string Model => $"Desktop ({RuntimeInformation.OSArchitecture})";

    public string Locale { get; } = locale ?? ReadLocale();

    public Rect? SafeArea => window.SafeArea;

    public void KeepScreenAwake(bool awake) => _ = awake ? SDL_DisableScreenSaver() : SDL_EnableScreenSaver();

    public void Wake() => MainLoop.Post(SDL_EventType.SDL_EVENT_USER);

    // On Linux SDL reports success as soon as the opener has started, whether or not anything handles the link.
    public Task<bool> OpenUrlAsync(string url) =>
        OperatingSystem.IsLinux() ? RunOpenerAsync(url) : Task.FromResult<bool>(SDL_OpenURL(url));

    private static async Task<bool> RunOpenerAsync(string url)
    {
        try
        {
            using var opener = Process.Start(StartingEnvironment.Restore(new ProcessStartInfo("xdg-open", [url])))!;
            await opener.WaitForExitAsync().WaitAsync(OpenerPatience);
            return opener.ExitCode == 0;
        }
        catch (TimeoutException)
        {
            return true;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }

    private static unsafe string ReadLocale()
    {
        int count;
        var locales = SDL_GetPreferredLocales(&count);
        string? language = count > 0 ? Marshal.PtrToStringUTF8((nint)locales[0]->language) : null;
        string? country = count > 0 ? Marshal.PtrToStringUTF8((nint)locales[0]->country) : null;
        SDL_free(locales);
        return language is null ? "en-US" : country is null ? language : $"{language}-{country}";
    }
}
