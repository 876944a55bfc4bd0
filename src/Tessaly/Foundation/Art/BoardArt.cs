/*
 * Paints the wooden board and composes the sprites built on it. DrawWood lays a gradient and thin
 * grain stripes; DrawDiagram clips that wood to a rounded square, then adds lines, stones from
 * StoneArt and marked points. Emblem, Logo and Diagram go through DrawDiagram and differ in the
 * rows and the box they hand it. Both methods measure in shares of their box, so a picture keeps
 * its proportions at any size.
 */
using SkiaSharp;

namespace Tessaly.Foundation.Art;

/// <summary>The board's wood, and the emblem and logo that are made of it.</summary>
public static class BoardArt
{
    private const float EmblemSide = 560;

    private static readonly string[] EmblemRows = [".....", ".XO..", "..XO.", ".OX..", "....."];

    public static Sprite Wood { get; } =
        new("wood", (canvas, size) => DrawWood(canvas, SKRect.Create(size))) { Opaque = true };

    /// <summary>A small board with a few stones: the window's icon.</summary>
    public static Sprite Emblem { get; } =
        new("emblem", (canvas, size) => DrawDiagram(canvas, SKRect.Create(size), EmblemRows));

    /// <summary>A small square board, row by row from the top: X is black, O is white and * is a marked point.</summary>
    public static Sprite Diagram(params string[] rows) =>
        new("diagram", (canvas, size) => DrawDiagram(canvas, SKRect.Create(size), rows));

    /// <summary>The emblem above the game's name.</summary>
    public static Sprite Logo(string name, SystemLanguage language) => new("title_logo", (canvas, size) =>
    {
        DrawDiagram(canvas, SKRect.Create((size.Width - EmblemSide) / 2, 0, EmblemSide, EmblemSide), EmblemRows);
        using var font = new SKFont(FontSet.For(language, bold: true).Typeface, 128) { Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = Theme.Text };
        // The y is the text's baseline: 560 + 172 = 732, which leaves 48 of the native 780 units
        // for descenders.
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
            // Each stripe takes three random numbers in a fixed order: place, width, alpha. One
            // more draw or another order would change the grain that follows.
            float x = box.Left + (random.NextSingle() * box.Width);
            // Cubing favours thin stripes: 0.5 gives 0.001 + 0.005 * 0.125, about 0.0016 of the
            // box's width.
            float width = box.Width * (0.001f + (0.005f * MathF.Pow(random.NextSingle(), 3)));
            grain.Color = new SKColor(i % 4 == 0 ? 0xFFF0C8u : 0x8C5A1Eu).WithAlpha((byte)random.Next(4, 15));
            canvas.DrawRect(x, box.Top, width, box.Height, grain);
        }
    }

    private static void DrawDiagram(SKCanvas canvas, SKRect box, string[] rows)
    {
        int last = rows.Length - 1;
        // The box's width holds the gaps between lines plus a margin of 2/3 step on either side.
        // Five rows in a box of 560 give a step of 560 / 5.33 = 105 and a margin of 70, so the
        // last line stands at 490. Rows should be as long as they are many, since one count serves
        // both directions.
        float step = box.Width / (last + (4 / 3f)), margin = step * 2 / 3;
        SKPoint At(int x, int y) => box.Location + new SKPoint(margin + (x * step), margin + (y * step));

        canvas.Save();
        using var outline = new SKRoundRect(box, box.Width * 0.065f);
        canvas.ClipRoundRect(outline, antialias: true);
        DrawWood(canvas, box);
        canvas.Restore();

        using var pen = new SKPaint { IsAntialias = true, Color = new(0xFF2A1E0C) };
        (pen.StrokeWidth, pen.StrokeCap) = (step / 30, SKStrokeCap.Square);
        for (int i = 0; i <= last; i++)
        {
            canvas.DrawLine(At(i, 0), At(i, last), pen);
            canvas.DrawLine(At(0, i), At(last, i), pen);
        }

        var points = rows.SelectMany((row, y) => row.Select((sign, x) => (Sign: sign, Centre: At(x, y)))).ToList();
        var stones = points.FindAll(point => point.Sign is 'X' or 'O');
        // All shadows come before the first stone, or a shadow would darken a neighbour already
        // drawn.
        foreach (var stone in stones)
            StoneArt.DrawShadow(canvas, stone.Centre, step * StoneArt.Fill / 2);
        foreach (var stone in stones)
            StoneArt.Draw(canvas, stone.Centre, step * StoneArt.Fill / 2, black: stone.Sign == 'X');
        // The pen was never set to stroke, so the circles below are solid discs.
        pen.Color = Theme.Accent;
        foreach (var mark in points.Where(point => point.Sign == '*'))
            canvas.DrawCircle(mark.Centre, step / 4, pen);
    }
}
