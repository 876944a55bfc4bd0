using SkiaSharp;

namespace Tessaly.Foundation.Art;

/// <summary>Flat marks: dots, triangles, badges and the coin.</summary>
public static class MarkArt
{
    public static Sprite Coin { get; } = new("coin", (canvas, size) =>
    {
        float radius = size.Width / 2;
        using var paint = Brush(Theme.Gold);
        canvas.DrawCircle(StoneArt.Middle(size), radius, paint);
        (paint.Color, paint.IsStroke, paint.StrokeWidth) = (Color.FromHex(0xB9862A), true, radius * 0.14f);
        canvas.DrawCircle(StoneArt.Middle(size), radius * 0.64f, paint);
    });

    /// <summary>A disc as wide as a stone.</summary>
    public static Sprite Dot(Color color) => new("dot", (canvas, size) =>
    {
        using var paint = Brush(color);
        canvas.DrawCircle(StoneArt.Middle(size), size.Width * StoneArt.Fill / 2, paint);
    });

    /// <summary>A triangle whose right angle is the sprite's upper left corner.</summary>
    public static Sprite Triangle(Color color) =>
        new("triangle", (canvas, size) => Icons.Draw(canvas, size, color, fill: "M0 0H24L0 24Z"));

    /// <summary>A button's background.</summary>
    public static Sprite Plate(Color color) => new("plate", (canvas, size) =>
    {
        using var paint = Brush(color);
        canvas.DrawRoundRect(SKRect.Create(size), Theme.Corner, Theme.Corner, paint);
    });

    /// <summary>A coloured disc with a white sign, so that it reads without its colour too.</summary>
    public static Sprite Badge(Color color, string sign) => new("badge", (canvas, size) =>
    {
        using var paint = Brush(color);
        canvas.DrawCircle(StoneArt.Middle(size), size.Width / 2, paint);
        canvas.Scale(0.7f, 0.7f, size.Width / 2, size.Height / 2);
        Icons.Draw(canvas, size, Color.White, sign, width: 3.4f);
    });

    private static SKPaint Brush(Color color) => new() { IsAntialias = true, Color = color };
}
