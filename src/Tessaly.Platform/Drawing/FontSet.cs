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

    private readonly Dictionary<int, (SKFont Font, float Advance)> glyphs = [];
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

    /// <summary>The font that draws a character, and the character's width as a share of the font size.</summary>
    internal (SKFont Font, float Advance) GlyphOf(Rune rune)
    {
        if (glyphs.TryGetValue(rune.Value, out var glyph))
            return glyph;

        var font = fonts.Find(candidate => candidate.ContainsGlyph(rune.Value))
            ?? (SKFontManager.Default.MatchCharacter(null, style, [tag], rune.Value) is { } face ? AddFont(face) : fonts[0]);
        font.Size = MeasuringSize;
        return glyphs[rune.Value] = (font, font.MeasureText(rune.ToString()) / MeasuringSize);
    }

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
