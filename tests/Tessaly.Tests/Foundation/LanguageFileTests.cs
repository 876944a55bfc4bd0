/*
 * Compares the language files with each other and with the source code that uses them. Read loads
 * a file, KeyWithArguments reduces an entry to what translations must share, and Captures collects
 * keys from the code by pattern. English is the reference: the code is checked against it alone,
 * which is enough because another test holds the translations to the same keys.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tessaly.Tests.Foundation;

/// <summary>The language files as they ship: a gap in one would show as a blank label in that language only.</summary>
public class LanguageFileTests
{
    public static TheoryData<string> Translations => ["kr", "jp", "chs", "cht"];

    public static TheoryData<string> Languages => ["en", "kr", "jp", "chs", "cht"];

    /// <summary>A locale of each language, as a device names it.</summary>
    public static TheoryData<string> Locales => ["en-US", "ko-KR", "ja-JP", "zh-CN", "zh-TW"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryKeyOccursOnceWithATextThatCanBeFormatted(string language)
    {
        var items = Read(language);

        Assert.NotEmpty(items);
        Assert.Distinct(items.Select(item => item.Key));
        Assert.All(items, item =>
        {
            Assert.False(string.IsNullOrWhiteSpace(item.Key));
            Assert.False(string.IsNullOrWhiteSpace(item.Value));
            // Parsing throws on a broken placeholder such as "{0", which would otherwise fail only
            // when the text is formatted.
            Assert.Null(Xunit.Record.Exception(() => CompositeFormat.Parse(item.Value)));
        });
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void ATranslationHasTheKeysAndArgumentsOfTheEnglishFile(string language)
    {
        var english = Read("en").Select(KeyWithArguments).ToList();
        var translated = Read(language).Select(KeyWithArguments).ToList();

        // One direction finds entries the translation lacks, the other those it has in excess. An
        // entry with different arguments shows up in both.
        Assert.Empty(english.Except(translated));
        Assert.Empty(translated.Except(english));
    }

    [Fact]
    public void TheCodeAsksForEveryKeyAndForNoOther()
    {
        // The build stores the path of the sources in the assembly's metadata; Single fails if the
        // entry is missing or doubled.
        string folder = typeof(LanguageFileTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(metadata => metadata.Key == "SourceFolder").Value!;
        string code =
            string.Concat(Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText));
        var keys = Read("en").Select(item => item.Key).ToList();

        // Finds only keys written as a literal first argument that starts with a small letter; a
        // key that is put together is left to the stems below.
        const string TakesKey = @"(?:Words\.Of|Words\.Format|Button|Toggle|LocalizedText|OptionRow|MenuTab)\(";
        Assert.Empty(Captures(code, TakesKey + @"""([a-z][^""]*)""[,)]").Except(keys));

        // Numbered keys are put together from a stem: $"tip_{number}" or "ver_" + version.
        var stems = Captures(code, @"""([a-z]+_[a-z_]*)(?:\{|"" \+)");
        // A key counts as used if it stands in quotes anywhere in the code, or if cutting it at
        // its first digit leaves a known stem: "tip_12" becomes "tip_".
        Assert.DoesNotContain(
            keys, key => !code.Contains($"\"{key}\"") && !stems.Contains(Regex.Replace(key, @"\d.*", "")));
    }

    private static List<string> Captures(string code, string pattern) =>
        [.. Regex.Matches(code, pattern).Select(match => match.Groups[1].Value)];

    /// <summary>
    /// Order, repetition and format of the arguments are dropped, since a translation may differ in
    /// them: "{1} of {0:N0}, {1}" yields the key followed by "{0}{1}".
    /// </summary>
    private static string KeyWithArguments(Item item)
    {
        var arguments = Regex.Matches(item.Value, @"\{\d+").Select(match => match.Value + "}");
        return item.Key + string.Concat(arguments.Distinct().Order(StringComparer.Ordinal));
    }

    private static Item[] Read(string language)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", $"LocalizedText_{language}.txt");
        // The web options ignore the case of property names, so lower-case names in the file still
        // fill the records.
        return JsonSerializer.Deserialize<LanguageFile>(File.ReadAllText(path), JsonSerializerOptions.Web)!.Items;
    }

    private sealed record LanguageFile(Item[] Items);

    private sealed record Item(string Key, string Value);
}
