using SkiaSharp;

namespace Tessaly.Platform.Drawing;

/// <summary>A picture drawn in code. It is rendered once for each pixel size, so it is sharp at all of them.</summary>
/// <param name="draw">Draws into (0, 0) to the given size, in canvas units with y growing downwards.</param>
public sealed class Sprite(string name, Action<SKCanvas, SKSize> draw)
{
    private const long CacheBytes = 6 << 20;
    private const int CacheEntries = 64;

    private readonly Dictionary<(int Width, int Height, float Scale), SKImage> cache = [];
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
    public SKImage Render(int width, int height, float pixelsPerUnit = 1)
    {
        if (cache.TryGetValue((width, height, pixelsPerUnit), out var image))
            return image;

        var info =
            new SKImageInfo(width, height, SKImageInfo.PlatformColorType, Opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        if (cache.Count >= CacheEntries || cachedBytes + info.BytesSize > CacheBytes)
            ClearCache();

        using var surface = SKSurface.Create(info);
        surface.Canvas.Scale(pixelsPerUnit);
        draw(surface.Canvas, new SKSize(width / pixelsPerUnit, height / pixelsPerUnit));
        cachedBytes += info.BytesSize;
        return cache[(width, height, pixelsPerUnit)] = surface.Snapshot();
    }

    private void ClearCache()
    {
        foreach (var image in cache.Values)
            image.Dispose();
        cache.Clear();
        cachedBytes = 0;
    }
}
