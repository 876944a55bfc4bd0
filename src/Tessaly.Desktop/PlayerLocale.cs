namespace Tessaly.Desktop;

/// <summary>
/// The locale that the player wants the game in, chosen on Linux as the system's own programs choose the language
/// of their messages: the first of LC_ALL, LC_MESSAGES and LANG that is set names the locale, and where that is not
/// the plain C locale, LANGUAGE may list the languages to try first, in order. SDL reads only LANG and LANGUAGE, and
/// in the other order.
/// </summary>
internal static class PlayerLocale
{
    private const string Plain = "en-US";

    /// <summary>
    /// The first of the player's languages that the game has texts for, such as "ko-KR", or else the first of them.
    /// Read before the program changes any of these variables for its libraries.
    /// </summary>
    /// <param name="variable">Reads a variable of the environment.</param>
    public static string Choose(Func<string, string?> variable)
    {
        string? locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(variable)
            .FirstOrDefault(value => !string.IsNullOrEmpty(value));
        if (locale is null || IsPlain(locale))
            return Plain;

        string[] wanted = [.. (variable("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(Tag).Where(tag => tag.Length > 0)];
        if (wanted.Length == 0)
            wanted = [Tag(locale)];
        return wanted.FirstOrDefault(HasTexts) ?? (wanted[0] is { Length: > 0 } first ? first : Plain);
    }

    /// <summary>"C" and "POSIX", with or without a character set, name the locale of untranslated messages.</summary>
    private static bool IsPlain(string locale) =>
        locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)
            || locale.StartsWith("C@", StringComparison.Ordinal);

    /// <summary>"ko_KR.UTF-8@variant" as "ko-KR".</summary>
    private static string Tag(string name)
    {
        int end = name.IndexOfAny(['.', '@']);
        return (end < 0 ? name : name[..end]).Replace('_', '-');
    }

    private static bool HasTexts(string tag) =>
        Device.LanguageOf(tag) is not (SystemLanguage.Other or SystemLanguage.Chinese);
}
