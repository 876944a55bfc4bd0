/*
 * Turns SVG path data into sprites. Icon wraps a stroke path, a fill path or both in a sprite
 * whose drawing function calls Draw, which scales the 24-unit square to the sprite's size and
 * paints the paths. Circle writes path data too, so its result can be joined to other data in one
 * string. MarkArt calls Draw directly for shapes in its own colours.
 */
using SkiaSharp;

namespace Tessaly.Foundation.Art;

/// <summary>White icons, to be tinted by their image. Each is SVG path data on a square of 24 units.</summary>
public static class Icons
{
    /// <summary>
    /// These are strings, not sprites, because Draw and MarkArt.Badge take path data.
    /// </summary>
    internal const string CheckPath = "M5 12.5L10 17.5L19 7";
    internal const string CrossPath = "M5.5 5.5L18.5 18.5M18.5 5.5L5.5 18.5";
    internal static readonly string RingPath = Circle(12, 12, 7);

    public static Sprite Close { get; } = Icon("close", CrossPath);

    public static Sprite Check { get; } = Icon("check", CheckPath);

    public static Sprite Info { get; } = Icon("info", Circle(12, 12, 10.5f) + "M12 11V17.5", Circle(12, 7, 1.4f));

    public static Sprite Star { get; } = Icon(
        "star", fill: "M12 1L15.2 8.6L23.4 9.3L17.2 14.7L19.1 22.7L12 18.4L4.9 22.7L6.8 14.7L0.6 9.3L8.8 8.6Z");

    /// <summary>
    /// The rear stone is an open arc that starts and ends at the filled disc's edge: (13.6, 7.2)
    /// lies about 7.7 from the disc's centre, and the disc's radius is 7.
    /// </summary>
    public static Sprite Stones { get; } = Icon("stones", "M13.6 7.2A5.6 5.6 0 1 1 13.6 16.8", Circle(7.6f, 12, 7));

    public static Sprite Target { get; } = Icon("target", Circle(12, 12, 10), Circle(12, 12, 4.2f));

    public static Sprite List { get; } = Icon("list", "M3 5.5H21M3 12H21M3 18.5H16");

    public static Sprite More { get; } =
        Icon("more", fill: Circle(3.5f, 12, 2.4f) + Circle(12, 12, 2.4f) + Circle(20.5f, 12, 2.4f));

    public static Sprite Mail { get; } = Icon("mail", "M2 4.5H22V19.5H2ZM2.5 5.5L12 13L21.5 5.5");

    public static Sprite Person { get; } = Icon("person", Circle(12, 7, 4.5f) + "M3.5 21.5C4.5 13 19.5 13 20.5 21.5");

    public static Sprite Sound { get; } =
        Icon("sound", "M2 8.5H6L12 3.5V20.5L6 15.5H2ZM16 8.5Q18.4 12 16 15.5M19.4 5.5Q24 12 19.4 18.5");

    public static Sprite Percent { get; } = Icon("percent", "M19 4L5 20" + Circle(6.5f, 6.5f, 3) + Circle(17.5f, 17.5f, 3));

    public static Sprite LetterG { get; } = Icon("letter_g", "M18 6.3A8.4 8.4 0 1 0 20.2 12.4H13");

    public static Sprite Play { get; } = Icon("play", fill: "M6 3L21 12L6 21Z");

    public static Sprite Stop { get; } = Icon("stop", fill: "M5 5H19V19H5Z");

    public static Sprite Previous { get; } = Icon("previous", "M15.5 4L7.5 12L15.5 20");

    /// <summary>
    /// Previous mirrored about x = 12, each x becoming 24 - x, as 15.5 becomes 8.5. Change the two
    /// together.
    /// </summary>
    public static Sprite Next { get; } = Icon("next", "M8.5 4L16.5 12L8.5 20");

    public static Sprite FastPrevious { get; } = Icon("fast_previous", "M11 5L4 12L11 19M20 5L13 12L20 19");

    public static Sprite FastNext { get; } = Icon("fast_next", "M4 5L11 12L4 19M13 5L20 12L13 19");

    internal static void Draw(
        SKCanvas canvas, SKSize size, Color color, string? stroke = null, string? fill = null, float width = 2.2f)
    {
        // The scale applies to the stroke width as well: 2.2 units are 4.4 on a sprite 48 wide. It
        // is not undone here, so whatever a caller draws afterwards is scaled too.
        canvas.Scale(size.Width / 24, size.Height / 24);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = color,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        };
        // The fill goes first so that the stroke lies over it.
        foreach (var (data, isStroke) in new[] { (fill, false), (stroke, true) })
        {
            if (data is null)
                continue;
            using var path = SKPath.ParseSvgPathData(data);
            paint.IsStroke = isStroke;
            canvas.DrawPath(path, paint);
        }
    }

    private static Sprite Icon(string name, string? stroke = null, string? fill = null) =>
        new(name, (canvas, size) => Draw(canvas, size, Color.White, stroke, fill));

    /// <summary>
    /// Two half circles, because an SVG arc that ends where it starts draws nothing. Circle(12, 12,
    /// 7) runs from (5, 12) to (19, 12) and back. The invariant culture keeps the decimal point; a
    /// decimal comma would split one number into two.
    /// </summary>
    private static string Circle(float x, float y, float r) =>
        FormattableString.Invariant($"M{x - r} {y}A{r} {r} 0 1 0 {x + r} {y}A{r} {r} 0 1 0 {x - r} {y}Z");
}
