using SkiaSharp;

namespace Tessaly.Foundation.Art;

/// <summary>The board's wood, and the emblem and logo that are made of it.</summary>
public static class BoardArt
{
    private const float EmblemSide = 560;

    // Columns and rows from the upper left of a 5 × 5 grid.
    private static readonly (int X, int Y, bool Black)[] EmblemStones =
        [(1, 1, true), (2, 1, false), (2, 2, true), (3, 2, false), (1, 3, false), (2, 3, true)];

    public static Sprite Wood { get; } = new("wood", (canvas, size) => DrawWood(canvas, SKRect.Create(size))) { Opaque = true };

    /// <summary>A small board with a few stones: the window's icon.</summary>
    public static Sprite Emblem { get; } = new("emblem", (canvas, size) => DrawEmblem(canvas, SKRect.Create(size)));

    /// <summary>The emblem above the game's name.</summary>
    public static Sprite Logo(string name, SystemLanguage language) => new("title_logo", (canvas, size) =>
    {
        DrawEmblem(canvas, SKRect.Create((size.Width - EmblemSide) / 2, 0, EmblemSide, EmblemSide));
        using var font = new SKFont(FontSet.For(language, bold: true).Typeface, 128) { Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = Theme.Text };
        canvas.DrawText(name, size.Width / 2, EmblemSide + 172, SKTextAlign.Center, font, ink);
    })
    { NativeSize = new Vector2(640, 780) };

    private static void DrawWood(SKCanvas canvas, SKRect box)
    {
        using (var shader = SKShader.CreateLinearGradient(
            box.Location, new SKPoint(box.Right, box.Bottom), [Theme.WoodLight, Theme.WoodDark], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            canvas.DrawRect(box, paint);

        // The seed is fixed so that it is the same piece of wood at every size.
        var random = new Random(19);
        using var grain = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 150; i++)
        {
            float x = box.Left + (random.NextSingle() * box.Width);
            float width = box.Width * (0.001f + (0.005f * MathF.Pow(random.NextSingle(), 3)));
            grain.Color = new SKColor(i % 4 == 0 ? 0xFFF0C8u : 0x8C5A1Eu).WithAlpha((byte)random.Next(4, 15));
            canvas.DrawRect(x, box.Top, width, box.Height, grain);
        }
    }

    private static void DrawEmblem(SKCanvas canvas, SKRect box)
    {
        float step = box.Width * 0.1875f, margin = box.Width / 8;
        SKPoint At(int x, int y) => box.Location + new SKPoint(margin + (x * step), margin + (y * step));

        canvas.Save();
        using var outline = new SKRoundRect(box, box.Width * 0.065f);
        canvas.ClipRoundRect(outline, antialias: true);
        DrawWood(canvas, box);
        canvas.Restore();

        using var pen = new SKPaint { IsAntialias = true, Color = new(0xFF2A1E0C), StrokeWidth = box.Width / 160, StrokeCap = SKStrokeCap.Square };
        for (int i = 0; i < 5; i++)
        {
            canvas.DrawLine(At(i, 0), At(i, 4), pen);
            canvas.DrawLine(At(0, i), At(4, i), pen);
        }
        foreach (var (x, y, _) in EmblemStones)
            StoneArt.DrawShadow(canvas, At(x, y), step * StoneArt.Fill / 2);
        foreach (var (x, y, black) in EmblemStones)
            StoneArt.Draw(canvas, At(x, y), step * StoneArt.Fill / 2, black);
    }
}
