using SkiaSharp;

namespace Tessaly.Platform.Ui;

/// <summary>A text. It never clips: what does not fit is wrapped, if allowed, and then set smaller.</summary>
public class Label(string text = "") : Widget
{
    private const float ShrinkStep = 0.95f;
    private const float SmallestShare = 0.3f;

    // Rounding must not wrap or shrink a text in a box that was measured for it.
    private const float Slack = 0.05f;

    private Paragraph? paragraph;
    private (Vector2 Box, float FontSize, List<Paragraph.Line> Lines)? fitted;

    public string Text { get; set => Retype(ref field, value ?? ""); } = text;

    public float FontSize { get; set => Retype(ref field, value); } = Skin.Current.FontSize;

    public bool Bold { get; set => Retype(ref field, value); }

    public Color Color { get; set => Restyle(ref field, value); } = Skin.Current.Text;

    /// <summary>The colour of a rim around the letters, for a text on a background as light as itself.</summary>
    public Color? Halo { get; init; }

    /// <summary>Where the text lies in the rectangle, as an <see cref="Anchor"/>.</summary>
    public Vector2 Align { get; set => Retype(ref field, value); } = Anchor.Center;

    public bool Wrap { get; set => Retype(ref field, value); }

    /// <summary>Switched off, a text that is too large spills over its rectangle instead of shrinking.</summary>
    public bool Fit { get; set => Retype(ref field, value); } = true;

    /// <summary>Whether colour tags are obeyed. Switch it off for text from outside.</summary>
    public bool RichText { get; set => Retype(ref field, value); } = true;

    public SystemLanguage Language { get; set => Retype(ref field, value); } = Texts.Language;

    /// <summary>The text as it is read, without colour tags.</summary>
    public string PlainText => RichText ? string.Concat(ColorTags.Split(Text).Select(piece => piece.Text)) : Text;

    /// <summary>The font size after fitting.</summary>
    public float ShownFontSize => FitInto(Size).FontSize;

    /// <summary>The lines after wrapping.</summary>
    public IEnumerable<string> ShownLines => FitInto(Size).Lines.Select(Shaped.TextOf);

    protected internal override bool Draws => Text.Length > 0;

    private Paragraph Shaped => paragraph ??= new Paragraph(Text, FontSet.For(Language, Bold), RichText);

    protected internal override void Draw(Painter painter)
    {
        var (fontSize, lines) = FitInto(LaidSize);
        float size = fontSize * painter.Scale, step = size * Paragraph.LineHeight;
        float middle = BlockIn(painter.Box, size, lines).Top + (step / 2);
        var visible = SKRect.Inflate(painter.Canvas.LocalClipBounds, 0, step);
        foreach (var line in lines)
        {
            float x = painter.Box.Left + ((painter.Box.Width - (line.Width * size)) * Align.X);
            if (middle > visible.Top && middle < visible.Bottom)
                Shaped.Draw(painter, line, x, middle, size, Color, Halo);
            middle += step;
        }
    }

    internal override SKRect Ink(SKRect box, float scale)
    {
        // A long list has thousands of labels out of sight, which are not worth fitting.
        if (Fit)
            return SKRect.Inflate(box, (FontSize * scale / 4) + 1, (FontSize * scale / 2) + 1);
        var block = BlockIn(box, FontSize * scale, FitInto(LaidSize).Lines);
        return SKRect.Inflate(block, (FontSize * scale / 4) + 1, 1);
    }

    protected override Vector2 MeasureContent(float width)
    {
        var lines = BreakAt(width, FontSize);
        float widest = lines.Max(line => line.Width) * FontSize;
        return new Vector2(
            Fit ? Math.Min(widest, Math.Max(width, 0)) : widest, lines.Count * FontSize * Paragraph.LineHeight);
    }

    private List<Paragraph.Line> BreakAt(float width, float size) =>
        Shaped.Break(Wrap ? (width + Slack) / size : float.MaxValue);

    private SKRect BlockIn(SKRect box, float size, List<Paragraph.Line> lines)
    {
        float width = lines.Max(line => line.Width) * size, height = lines.Count * size * Paragraph.LineHeight;
        return SKRect.Create(
            box.Left + ((box.Width - width) * Align.X), box.Top + ((box.Height - height) * (1 - Align.Y)), width, height);
    }

    private (float FontSize, List<Paragraph.Line> Lines) FitInto(Vector2 box)
    {
        if (fitted is { } last && last.Box == box)
            return (last.FontSize, last.Lines);

        float size = FontSize;
        var lines = BreakAt(box.X, size);
        while (Fit && size > FontSize * SmallestShare && !Fits(lines, size, box))
            lines = BreakAt(box.X, size *= ShrinkStep);
        if (Wrap && Align.X == 0.5f)
            lines = Balanced(lines, box.X, size);
        fitted = (box, size, lines);
        return (size, lines);
    }

    /// <summary>
    /// The same number of lines, broken between clauses or else at the least width, so that centred text leaves no lone
    /// word on its last.
    /// </summary>
    private List<Paragraph.Line> Balanced(List<Paragraph.Line> lines, float width, float size)
    {
        var clauses = Shaped.Break((width + Slack) / size, byClause: true);
        if (clauses.Count == lines.Count && !clauses.Exists(line => line.CutsWord))
            return clauses;

        while (lines.Count > 1 && (width -= size) > size && BreakAt(width, size) is var narrower
            && narrower.Count == lines.Count && !narrower.Exists(line => line.CutsWord))
        {
            lines = narrower;
        }
        return lines;
    }

    private bool Fits(List<Paragraph.Line> lines, float size, Vector2 box)
    {
        // A word is cut only when a little shrinking cannot save it, as with a web address.
        bool mayCutWords = size < FontSize * 0.75f;
        return (1 + ((lines.Count - 1) * Paragraph.LineHeight)) * size <= box.Y + Slack
            && lines.TrueForAll(line => line.Width * size <= box.X + Slack && (mayCutWords || !line.CutsWord));
    }

    private void Retype<T>(ref T store, T value)
    {
        if (!Restyle(ref store, value))
            return;
        (paragraph, fitted) = (null, null);
        InvalidateLayout();
    }
}
