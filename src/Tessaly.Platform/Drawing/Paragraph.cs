using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Tessaly.Platform.Drawing;

/// <summary>A text with its fonts chosen and its characters measured. Widths are in font sizes (ems).</summary>
internal sealed class Paragraph
{
    public const float LineHeight = 1.35f;

    // From the middle of a line down to its baseline, such that digits and ideographs look centred.
    private const float BaselineDrop = 0.37f;
    private const float HaloWidth = 0.15f;
    private const string NeverFirst = "、。，．・：；？！ー〜…」』）】》〉”’,.:;?!)%％ぁぃぅぇぉっゃゅょァィゥェォッャュョ々";
    private const string ClauseEnds = "、。，：；？！,.:;?!";
    private const string NeverLast = "「『（【《〈“‘(";

    private readonly List<Glyph> glyphs = [];

    // Shaping a run again for every frame would cost more than drawing it.
    private readonly Dictionary<(int Start, float Size), SKTextBlob?> runs = [];

    public Paragraph(string text, FontSet fonts, bool richText)
    {
        foreach (var (piece, color) in richText ? ColorTags.Split(text) : [(text, null)])
        {
            foreach (var rune in piece.EnumerateRunes())
            {
                if (IsInvisible(rune) && rune.Value != '\n')
                    continue;
                if (fonts.GlyphOf(rune.Value == '\n' ? new Rune(' ') : rune) is { } found)
                    glyphs.Add(new Glyph(rune, found.Font, found.Advance, color));
            }
        }
    }

    /// <summary>
    /// Fills lines up to a width, breaking at spaces and between ideographs, or inside a word if it must.
    /// </summary>
    /// <param name="byClause">Breaks only after punctuation. A clause that is too long is cut, as a word would be.</param>
    public List<Line> Break(float maxWidth, bool byClause = false)
    {
        var lines = new List<Line>();
        int start = 0, lastBreak = 0;
        float width = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            if (glyphs[i].Rune.Value == '\n')
            {
                lines.Add(MakeLine(start, i, cutsWord: false));
                (start, width) = (i + 1, 0);
                continue;
            }
            if (i > start && CanBreakBefore(i) && (!byClause || StartsClause(i)))
                lastBreak = i;

            width += glyphs[i].Advance;
            if (width > maxWidth && i > start && glyphs[i].Rune.Value != ' ')
            {
                int end = lastBreak > start ? lastBreak : i;
                lines.Add(MakeLine(start, end, cutsWord: lastBreak <= start));
                (start, width) = (end, WidthOf(end, i + 1));
            }
        }
        lines.Add(MakeLine(start, glyphs.Count, cutsWord: false));
        return lines;
    }

    /// <summary>Draws a line from its left end, centred on <paramref name="middle"/>; all in pixels.</summary>
    public void Draw(Painter painter, Line line, float x, float middle, float size, Color color, Color? halo)
    {
        float baseline = MathF.Round(middle + (BaselineDrop * size));
        for (int start = line.Start, end; start < line.End; start = end)
        {
            var (_, font, _, tagged) = glyphs[start];
            end = start;
            while (end < line.End && glyphs[end].Font == font && glyphs[end].Color == tagged)
                end++;
            if (RunOf(start, end, size) is { } run)
            {
                if (halo is { } rim)
                {
                    var pen = painter.Pen(rim, HaloWidth * size / painter.Scale);
                    pen.StrokeJoin = SKStrokeJoin.Round;
                    painter.Canvas.DrawText(run, x, baseline, pen);
                }
                painter.Canvas.DrawText(run, x, baseline, painter.Brush(tagged?.WithAlpha(tagged.Value.A * color.A) ?? color));
            }
            x += WidthOf(start, end) * size;
        }
    }

    /// <summary>The glyphs of a run in its font at a size; null when none of them shows.</summary>
    private SKTextBlob? RunOf(int start, int end, float size)
    {
        if (runs.TryGetValue((start, size), out var run))
            return run;
        var text = new StringBuilder();
        for (int i = start; i < end; i++)
            text.Append(glyphs[i].Rune.ToString());
        var font = glyphs[start].Font;
        font.Size = size;
        return runs[(start, size)] = SKTextBlob.Create(text.ToString(), font);
    }

    // Controls, and the joiners, variation selectors and skin tones of emoji, which glyph by glyph would only show as
    // boxes or swatches beside the emoji that they modify.
    private static bool IsInvisible(Rune rune) =>
        Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format
            || rune.Value is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0x1F3FB and <= 0x1F3FF);

    // Hangul is left out: Korean breaks between words.
    private static bool IsIdeographic(Rune rune) =>
        rune.Value is (>= 0x2E80 and <= 0x30FF) or (>= 0x3400 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    private static bool IsAmong(string characters, Rune rune) => rune.IsBmp && characters.Contains((char)rune.Value);

    private bool CanBreakBefore(int index)
    {
        var (before, after) = (glyphs[index - 1].Rune, glyphs[index].Rune);
        if (after.Value == ' ' || IsAmong(NeverFirst, after) || IsAmong(NeverLast, before))
            return false;
        return before.Value == ' ' || IsIdeographic(before) || IsIdeographic(after);
    }

    private bool StartsClause(int index) =>
        IsAmong(ClauseEnds, glyphs[index > 1 && glyphs[index - 1].Rune.Value == ' ' ? index - 2 : index - 1].Rune);

    private Line MakeLine(int start, int end, bool cutsWord)
    {
        while (end > start && glyphs[end - 1].Rune.Value == ' ')
            end--;
        return new Line(start, end, WidthOf(start, end), cutsWord);
    }

    private float WidthOf(int start, int end)
    {
        float width = 0;
        for (int i = start; i < end; i++)
            width += glyphs[i].Advance;
        return width;
    }

    public string TextOf(Line line) => string.Concat(glyphs[line.Start..line.End].Select(glyph => glyph.Rune.ToString()));

    public readonly record struct Line(int Start, int End, float Width, bool CutsWord);

    private readonly record struct Glyph(Rune Rune, SKFont Font, float Advance, Color? Color);
}
