using SkiaSharp;

namespace Tessaly.Platform.Drawing;

/// <summary>A picture drawn in code. It is rendered once for each pixel size, so it is sharp at all of them.</summary>
/// <param name="draw">Draws into (0, 0) to the given size, in canvas units with y growing downwards.</param>
public sealed class Sprite(string name, Action<SKCanvas, SKSize> draw)
{
    private const long CacheBytes = 6 << 20;
    private const int CacheEntries = 64;

    private readonly Dictionary<(int Width, int Height, float Scale), (SKImage Image, SKRectI Ink)> cache = [];
    private long cachedBytes;

    public string Name => name;

    /// <summary>The size, in canvas units, of an image that is given no other.</summary>
    public Vector2 NativeSize { get; init; }

    /// <summary>Promises that every pixel is covered, which makes a large sprite cheaper to draw.</summary>
    public bool Opaque { get; init; }

    /// <summary>
    /// Drawn beneath the image and all its siblings, so that it never falls on one of them. It gets a rectangle
    /// that is larger than the image's by <see cref="ShadowReach"/> of its size on every side.
    /// </summary>
    public Sprite? Shadow { get; init; }

    public static float ShadowReach => 0.25f;

    public override string ToString() => name;

    /// <summary>The sprite at a size in pixels. The image stays valid until the next call.</summary>
    public SKImage Render(int width, int height, float pixelsPerUnit = 1) => Rendered(width, height, pixelsPerUnit).Image;

    /// <summary>Like <see cref="Render"/>, with the part of the image that is not fully transparent.</summary>
    internal (SKImage Image, SKRectI Ink) Rendered(int width, int height, float pixelsPerUnit)
    {
        if (cache.TryGetValue((width, height, pixelsPerUnit), out var rendered))
            return rendered;

        var info =
            new SKImageInfo(width, height, SKImageInfo.PlatformColorType, Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        if (cache.Count >= CacheEntries || cachedBytes + info.BytesSize > CacheBytes)
            ClearCache();

        using var surface = SKSurface.Create(info);
        surface.Canvas.Scale(pixelsPerUnit);
        draw(surface.Canvas, new SKSize(width / pixelsPerUnit, height / pixelsPerUnit));
        cachedBytes += info.BytesSize;
        var image = surface.Snapshot();
        return cache[(width, height, pixelsPerUnit)] = (image, Opaque ? info.Rect : InkOf(image));
    }

    /// <summary>The smallest rectangle outside which every pixel is clear, and so changes nothing it is drawn on.</summary>
    private static SKRectI InkOf(SKImage image)
    {
        using var pixmap = image.PeekPixels();
        var rows = pixmap.GetPixelSpan<uint>();
        var (width, height) = (pixmap.Width, pixmap.Height);
        int stride = pixmap.RowBytes / sizeof(uint);
        int left = width, top = height, right = 0, bottom = 0;
        for (int y = 0; y < height; y++)
        {
            var row = rows.Slice(y * stride, width);
            int first = row.IndexOfAnyExcept(0u);
            if (first < 0)
                continue;
            (left, right) = (Math.Min(left, first), Math.Max(right, row.LastIndexOfAnyExcept(0u) + 1));
            (top, bottom) = (Math.Min(top, y), y + 1);
        }
        return left < right ? new SKRectI(left, top, right, bottom) : SKRectI.Empty;
    }

    private void ClearCache()
    {
        foreach (var (image, _) in cache.Values)
            image.Dispose();
        cache.Clear();
        cachedBytes = 0;
    }
}
