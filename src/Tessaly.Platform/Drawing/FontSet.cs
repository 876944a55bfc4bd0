using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Tessaly.Platform.Drawing;

/// <summary>
/// The system's font for one language and weight, with fallbacks for what it lacks. The language matters because
/// the same ideograph is drawn differently in Japanese and in either Chinese.
/// </summary>
public sealed class FontSet
{
    private const float MeasuringSize = 256;
    private static readonly Dictionary<(SystemLanguage, bool), FontSet> Sets = [];

    private readonly Dictionary<int, (SKFont Font, float Advance)?> glyphs = [];
    private readonly List<SKFont> fonts = [];
    private readonly SKFontStyle style;
    private readonly string tag;

    private FontSet(SystemLanguage language, bool bold)
    {
        style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        (tag, string[] families) = language switch
        {
            SystemLanguage.Korean => ("ko", ["Noto Sans CJK KR", "Malgun Gothic", "Apple SD Gothic Neo"]),
            SystemLanguage.Japanese => ("ja", ["Noto Sans CJK JP", "Yu Gothic UI", "Hiragino Sans"]),
            SystemLanguage.ChineseSimplified => ("zh-CN", ["Noto Sans CJK SC", "Microsoft YaHei UI", "PingFang SC"]),
            SystemLanguage.ChineseTraditional => ("zh-TW", ["Noto Sans CJK TC", "Microsoft JhengHei UI", "PingFang TC"]),
            _ => ("en", new[] { "Noto Sans CJK JP", "Segoe UI", "Helvetica Neue" }),
        };
        var face = families
            .Select(family => SKFontManager.Default.MatchFamily(family, style))
            .FirstOrDefault(match => match is not null && families.Contains(match.FamilyName));
        AddFont(face ?? SKTypeface.FromFamilyName("sans-serif", style));
    }

    /// <summary>The language's own typeface, for text inside sprites.</summary>
    public SKTypeface Typeface => fonts[0].Typeface;

    public static FontSet For(SystemLanguage language, bool bold)
    {
        if (!Sets.TryGetValue((language, bold), out var set))
            Sets[(language, bold)] = set = new FontSet(language, bold);
        return set;
    }

    /// <summary>
    /// The font that draws a character, and the character's width as a share of the font size; none for a symbol,
    /// such as an emoji, that no font of the system has, which is left out rather than drawn as an empty box.
    /// </summary>
    internal (SKFont Font, float Advance)? GlyphOf(Rune rune)
    {
        if (glyphs.TryGetValue(rune.Value, out var glyph))
            return glyph;

        // Emoji are found in the system's colour emoji font, whatever the language.
        var font = fonts.Find(candidate => candidate.ContainsGlyph(rune.Value))
            ?? (SKFontManager.Default.MatchCharacter(null, style, [tag], rune.Value) is { } face ? AddFont(face) : null);
        if (font is null && IsSymbol(rune))
            return glyphs[rune.Value] = null;

        font ??= fonts[0];
        font.Size = MeasuringSize;
        return glyphs[rune.Value] = (font, font.MeasureText(rune.ToString()) / MeasuringSize);
    }

    /// <summary>Pictographs and their modifiers, which mean nothing when they cannot be drawn.</summary>
    private static bool IsSymbol(Rune rune) => Rune.GetUnicodeCategory(rune)
        is UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.EnclosingMark;

    private SKFont AddFont(SKTypeface face)
    {
        // Linear metrics keep a line the same length in canvas units at every window size.
        var font = new SKFont(face)
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.Slight,
            Edging = SKFontEdging.Antialias,
        };
        fonts.Add(font);
        return font;
    }
}
