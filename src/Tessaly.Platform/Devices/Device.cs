using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Tessaly.Platform.Devices;

/// <summary>The machine that the application runs on, and its storage.</summary>
public static class Device
{
    public static string DataFolder => App.Current.DataFolder;

    public static Preferences Preferences => App.Current.Preferences;

    public static KeyedStore Store => App.Current.Store;

    /// <summary>A random id, made once and kept in the data folder.</summary>
    public static string UniqueId
    {
        get
        {
            string path = Path.Combine(DataFolder, "device-id");
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path), out var kept))
                return kept.ToString("N");
            string id = Guid.NewGuid().ToString("N");
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id));
            return id;
        }
    }

    public static string Model => App.Current.Device.Model;

    public static string SystemName => RuntimeInformation.OSDescription;

    /// <summary>The platform's name in lower case.</summary>
    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";

    /// <summary>The first three parts of the version.</summary>
    /// <remarks>
    /// Cut from the text of its attribute: the assembly's name, or parsing a number, would load the culture data, which
    /// the first picture does without.
    /// </remarks>
    public static string AppVersion { get; } = string.Join('.',
        typeof(Device).Assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()!.Version.Split('.').Take(3));

    public static string Locale => App.Current.Device.Locale;

    public static SystemLanguage Language => LanguageOf(Locale);

    /// <summary>The language of a locale such as "ko-KR".</summary>
    public static SystemLanguage LanguageOf(string locale) => locale.ToLowerInvariant().Split('-', '_') switch
    {
        ["en", ..] => SystemLanguage.English,
        ["ja", ..] => SystemLanguage.Japanese,
        ["ko", ..] => SystemLanguage.Korean,
        ["zh", "hant" or "tw" or "hk" or "mo", ..] => SystemLanguage.ChineseTraditional,
        ["zh", "hans" or "cn" or "sg", ..] => SystemLanguage.ChineseSimplified,
        ["zh", ..] => SystemLanguage.Chinese,
        _ => SystemLanguage.Other,
    };

    public static void KeepScreenAwake(bool awake = true) => App.Current.Device.KeepScreenAwake(awake);

    /// <inheritdoc cref="IDevice.OpenUrlAsync"/>
    public static Task<bool> OpenUrlAsync(string url) => App.Current.Device.OpenUrlAsync(url);

    /// <summary>Ends the application after this frame.</summary>
    public static void Quit() => App.Current.QuitRequested = true;
}
