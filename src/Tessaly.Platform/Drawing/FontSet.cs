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

    // Sets and their glyphs may be warmed on another thread while the first screens are drawn.
    private static readonly Lock Guard = new();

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
        lock (Guard)
        {
            if (!Sets.TryGetValue((language, bold), out var set))
                Sets[(language, bold)] = set = new FontSet(language, bold);
            return set;
        }
    }

    /// <summary>
    /// Finds the language's fonts and measures and draws the letters of the Latin alphabet, which the first text to be
    /// drawn would otherwise wait for. Meant for another thread, while the window opens and the server starts.
    /// </summary>
    public static void Prepare(SystemLanguage language)
    {
        const string letters = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";
        using var surface = SKSurface.Create(new SKImageInfo(64, 64));
        using var paint = new SKPaint { IsAntialias = true };
        foreach (bool bold in (bool[])[false, true])
        {
            var set = For(language, bold);
            foreach (var rune in letters.EnumerateRunes())
                set.GlyphOf(rune);
            using var font = Styled(set.Typeface, 38);
            surface.Canvas.DrawText(letters, 0, 32, SKTextAlign.Left, font, paint);
        }
    }

    /// <summary>
    /// The font that draws a character, and the character's width as a share of the font size; none for a symbol,
    /// such as an emoji, that no font of the system has, which is left out rather than drawn as an empty box.
    /// </summary>
    internal (SKFont Font, float Advance)? GlyphOf(Rune rune)
    {
        lock (Guard)
            return Find(rune);
    }

    private (SKFont Font, float Advance)? Find(Rune rune)
    {
        if (glyphs.TryGetValue(rune.Value, out var glyph))
            return glyph;

        // Emoji are found in the system's colour emoji font, whatever the language.
        var font = fonts.Find(candidate => candidate.ContainsGlyph(rune.Value))
            ?? (SKFontManager.Default.MatchCharacter(null, style, [tag], rune.Value) is { } face ? AddFont(face) : null);
        if (font is null && IsSymbol(rune))
            return glyphs[rune.Value] = null;

        font ??= fonts[0];

        // Measured with a font of its own, as the one given out may be shaping text on another thread meanwhile.
        using var measuring = Styled(font.Typeface, MeasuringSize);
        return glyphs[rune.Value] = (font, measuring.MeasureText(rune.ToString()) / MeasuringSize);
    }

    /// <summary>Pictographs and their modifiers, which mean nothing when they cannot be drawn.</summary>
    private static bool IsSymbol(Rune rune) => Rune.GetUnicodeCategory(rune)
        is UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.EnclosingMark;

    private SKFont AddFont(SKTypeface face)
    {
        var font = Styled(face, 12);
        fonts.Add(font);
        return font;
    }

    // Linear metrics keep a line the same length in canvas units at every window size.
    private static SKFont Styled(SKTypeface face, float size) => new(face, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.Slight,
        Edging = SKFontEdging.Antialias,
    };
}
