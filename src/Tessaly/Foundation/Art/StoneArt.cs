/*
 * Draws round stones and their soft shadows with radial gradients. Draw and DrawShadow take a
 * centre and the stone's radius, so the sprites here and the diagrams in BoardArt share them.
 * Black and White carry the shadow as a sprite of its own, while BoardArt paints shadows straight
 * onto its canvas.
 */
using SkiaSharp;

namespace Tessaly.Foundation.Art;

/// <summary>Slate and shell stones, lit from the upper left.</summary>
public static class StoneArt
{
    /// <summary>A stone's diameter as a share of its sprite, which is one grid step wide.</summary>
    public const float Fill = 0.98f;

    /// <summary>
    /// Must stay above Black and White: static initializers run in textual order, and those two
    /// read this field when they are made. The division gets the stone's side back from a sprite
    /// widened by ShadowReach on either side.
    /// </summary>
    private static readonly Sprite Shadow = new("stone_shadow", (canvas, size) =>
        DrawShadow(canvas, Middle(size), size.Width / (1 + (2 * Sprite.ShadowReach)) * Fill / 2));

    public static Sprite Black { get; } = Stone("black_stone", black: true);

    public static Sprite White { get; } = Stone("white_stone", black: false);

    /// <summary>The face of the drop button: a stone inside a ring of the accent colour.</summary>
    public static Sprite Ringed(bool black) => new(black ? "black_drop_stone" : "white_drop_stone", (canvas, size) =>
    {
        // With a radius of 100 the ring covers 92.5 to 97.5, inside the sprite's edge and clear of
        // the stone, which ends at 86.
        float radius = size.Width / 2, ring = radius * 0.05f;
        using var pen = new SKPaint { IsAntialias = true, IsStroke = true, StrokeWidth = ring, Color = Theme.Accent };
        canvas.DrawCircle(Middle(size), radius - ring, pen);
        Draw(canvas, Middle(size), radius * 0.86f, black);
    });

    internal static void Draw(SKCanvas canvas, SKPoint centre, float radius, bool black)
    {
        SKColor[] shades = black
            ? [new(0xFF5E646E), new(0xFF262A30), new(0xFF101216), new(0xFF060709)]
            : [new(0xFFFFFFFF), new(0xFFF6F4EF), new(0xFFDEDBD3), new(0xFFB4B0A6)];
        // The highlight sits 0.54 radii off centre, so the far rim is 1.54 radii from it, just
        // within the gradient's 1.6.
        var light = centre - new SKPoint(radius * 0.36f, radius * 0.4f);
        using var shader =
            SKShader.CreateRadialGradient(light, radius * 1.6f, shades, [0, 0.35f, 0.7f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawCircle(centre, radius, paint);
    }

    /// <summary>
    /// Takes the stone's own radius and enlarges it here. The shadow is even up to 72% of its
    /// radius, then fades out, ending 1.28 stone radii below the stone's centre.
    /// </summary>
    internal static void DrawShadow(SKCanvas canvas, SKPoint centre, float radius)
    {
        SKColor dark = new(0x70281400);
        centre += new SKPoint(radius * 0.1f, radius * 0.14f);
        radius *= 1.14f;
        using var shader =
            SKShader.CreateRadialGradient(centre, radius, [dark, dark.WithAlpha(0)], [0.72f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawCircle(centre, radius, paint);
    }

    internal static SKPoint Middle(SKSize size) => new(size.Width / 2, size.Height / 2);

    /// <summary>
    /// The shorter side sets the radius, so the stone stays round and whole in an oblong sprite.
    /// </summary>
    private static Sprite Stone(string name, bool black) =>
        new(name, (canvas, size) => Draw(canvas, Middle(size), Math.Min(size.Width, size.Height) * Fill / 2, black))
        {
            Shadow = Shadow,
        };
}
