using SkiaSharp;

namespace Tessaly.Platform.Drawing;

/// <summary>What a widget draws with. Rectangles are whole pixels, with y growing downwards.</summary>
/// <param name="Box">The widget's rectangle.</param>
/// <param name="Scale">Pixels for each of the widget's canvas units.</param>
/// <param name="Alpha">The widget's alpha times that of all above it.</param>
public readonly record struct Painter(SKCanvas Canvas, SKRect Box, float Scale, float Alpha)
{
    private static readonly SKPaint Shared = new();
    private static readonly Dictionary<int, SKImage> Discs = [];

    /// <summary>A smoothing fill in a colour, faded with the widget. It is valid until the next call.</summary>
    public SKPaint Brush(Color color)
    {
        Shared.Reset();
        Shared.IsAntialias = true;
        Shared.Color = color.WithAlpha(color.A * Alpha);
        return Shared;
    }

    /// <summary>Like <see cref="Brush"/>, for round-ended lines of a width in canvas units.</summary>
    public SKPaint Pen(Color color, float width)
    {
        var pen = Brush(color);
        pen.Style = SKPaintStyle.Stroke;
        pen.StrokeWidth = width * Scale;
        pen.StrokeCap = SKStrokeCap.Round;
        return pen;
    }

    /// <param name="corner">The radius in canvas units; anything from half the height up makes a pill.</param>
    public void Fill(SKRect box, Color color, float corner = 0)
    {
        if (color.A <= 0)
            return;

        // Plain rectangles and the quarters of a ready-made disc: far quicker than a smoothed outline around a large
        // area, and the same pixels however a partial repaint cuts through it.
        var (left, top, right, bottom) =
            (MathF.Round(box.Left), MathF.Round(box.Top), MathF.Round(box.Right), MathF.Round(box.Bottom));
        int r = (int)Math.Clamp(MathF.Round(corner * Scale), 0, Math.Max(Math.Min(right - left, bottom - top) / 2, 0));
        var brush = Brush(color);
        brush.IsAntialias = false;
        Canvas.DrawRect(new SKRect(left, top + r, right, bottom - r), brush);
        if (r == 0)
            return;

        foreach (var (y, discY) in (ReadOnlySpan<(float, int)>)[(top, 0), (bottom - r, r)])
        {
            Canvas.DrawRect(new SKRect(left + r, y, right - r, y + r), brush);
            foreach (var (x, discX) in (ReadOnlySpan<(float, int)>)[(left, 0), (right - r, r)])
            {
                var quarter = SKRect.Create(discX, discY, r, r);
                Canvas.DrawImage(Disc(r), quarter, SKRect.Create(x, y, r, r), SKSamplingOptions.Default, brush);
            }
        }
    }

    /// <summary>Draws a sprite pixel for pixel, multiplied by a tint.</summary>
    public void Draw(Sprite sprite, SKRect box, Color tint)
    {
        var pixels = SKRectI.Round(box);
        if (pixels.Width <= 0 || pixels.Height <= 0)
            return;
        var (image, ink) = sprite.Rendered(pixels.Width, pixels.Height, Scale);
        if (!ink.IsEmpty)
            Draw(image, pixels, tint, SKSamplingOptions.Default, ink);
    }

    /// <param name="ink">The part of the image that is not clear; drawing it alone spares the time of the rest.</param>
    internal void Draw(SKImage image, SKRect box, Color tint, SKSamplingOptions sampling, SKRectI? ink = null)
    {
        var paint = Brush(Color.White.WithAlpha(tint.A));
        paint.IsAntialias = false;
        using var filter = tint.WithAlpha(1) == Color.White
            ? null
            : SKColorFilter.CreateBlendMode(tint.WithAlpha(1), SKBlendMode.Modulate);
        paint.ColorFilter = filter;

        // A faded image without a tint is blended by other means when only a part of it is drawn, which rounds
        // differently; the other cases give the same pixels either way.
        if (ink is { } part && (paint.Color.Alpha == byte.MaxValue || filter is not null))
        {
            var shown = SKRect.Create(box.Left + part.Left, box.Top + part.Top, part.Width, part.Height);
            Canvas.DrawImage(image, part, shown, sampling, paint);
        }
        else
        {
            Canvas.DrawImage(image, box, sampling, paint);
        }
    }

    /// <summary>A mask, which takes the colour of the brush that it is drawn with.</summary>
    private static SKImage Disc(int radius)
    {
        if (Discs.TryGetValue(radius, out var disc))
            return disc;
        using var surface = SKSurface.Create(new SKImageInfo(2 * radius, 2 * radius, SKColorType.Alpha8));
        using var paint = new SKPaint { IsAntialias = true };
        surface.Canvas.DrawCircle(radius, radius, radius, paint);
        return Discs[radius] = surface.Snapshot();
    }
}
