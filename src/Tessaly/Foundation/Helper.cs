using System.Globalization;
using System.Text.RegularExpressions;
using Tessaly.Rules.Files;

namespace Tessaly.Foundation;

/// <summary>Small services used across the game: record files, versions, durations and problem decryption.</summary>
public static partial class Helper
{
    public static bool IsAndroid() => false;

    public static bool IsIOS() => false;

    /// <summary>Whether the game runs on a desktop rather than on a phone.</summary>
    public static bool IsEditor() => true;

    /// <inheritdoc cref="RecordFile.Save"/>
    public static void SaveObject(string filePath, object game) => RecordFile.Save(filePath, game);

    /// <inheritdoc cref="RecordFile.Load"/>
    public static object? LoadObject(string filePath) => RecordFile.Load(filePath);

    /// <inheritdoc cref="RecordFile.Delete"/>
    public static void DeleteObject(string filePath) => RecordFile.Delete(filePath);

    /// <summary>The full paths of a folder's files that match a "*" pattern, in descending order.</summary>
    public static List<string> SearchFiles(string path, string pattern) =>
        [.. Directory.GetFiles(Path.GetFullPath(path), pattern).OrderDescending(StringComparer.CurrentCulture)];

    /// <summary>Escapes one component of a URL. Spaces become "%20", because mail programs keep a "+".</summary>
    public static string MyEscapeURL(string url) => Uri.EscapeDataString(url);

    /// <summary>a.b.c as a × 10000 + b × 100 + c; 0 for any other number of parts.</summary>
    public static int GetVersionAsNumber(string version) => version.Split('.') is [var major, var minor, var build]
        ? ParseInt(major) * 10000 + ParseInt(minor) * 100 + ParseInt(build)
        : 0;

    /// <summary>Compares versions of two to four numbers. An absent number ranks lowest: 2.0 is below 2.0.0.</summary>
    public static int CompareVersion(string currentVersion, string requiredVersion) =>
        Version.Parse(currentVersion).CompareTo(Version.Parse(requiredVersion));

    public static bool IsVersionLowerThan(string currentVersion, string requiredVersion) =>
        CompareVersion(currentVersion, requiredVersion) < 0;

    /// <summary>
    /// Reads a duration such as "5h", "30m" or "10s". Any other text is zero, and one longer than a time span can
    /// hold is the longest there is.
    /// </summary>
    public static TimeSpan DurationParse(string? value)
    {
        Match match = DurationPattern().Match((value ?? "").Trim().ToLowerInvariant());
        if (!match.Success)
            return TimeSpan.Zero;

        long unit = match.Groups[2].Value switch
        {
            "h" => TimeSpan.TicksPerHour,
            "m" => TimeSpan.TicksPerMinute,
            _ => TimeSpan.TicksPerSecond,
        };

        // The text comes from a server, and a mistake there must not stop every menu that caches what it sends.
        bool fits = long.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long n)
            && n <= TimeSpan.MaxValue.Ticks / unit;
        return fits ? TimeSpan.FromTicks(n * unit) : TimeSpan.MaxValue;
    }

    private static int ParseInt(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^([0-9]+)\s*(h|m|s)$")]
    private static partial Regex DurationPattern();
}
