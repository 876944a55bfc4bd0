using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaly.Platform.Drawing;

/// <summary>One pixel of a <see cref="Texture"/>. The default is fully transparent.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A);

/// <summary>A picture made of given pixels. Whoever makes one disposes of it.</summary>
public sealed class Texture : IDisposable
{
    private readonly SKBitmap bitmap;

    /// <param name="pixels">Row after row, starting with the bottom one.</param>
    public Texture(int width, int height, ReadOnlySpan<Color32> pixels)
        : this(new SKBitmap(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul), pixels) { }

    private Texture(SKBitmap bitmap, ReadOnlySpan<Color32> pixels = default)
    {
        this.bitmap = bitmap;
        (Width, Height) = (bitmap.Width, bitmap.Height);
        if (!pixels.IsEmpty)
            Fill(pixels);
        bitmap.SetImmutable();
        Image = SKImage.FromBitmap(bitmap);
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    internal SKImage Image { get; }

    internal bool IsDisposed { get; private set; }

    /// <summary>Reads a PNG, JPEG or WebP; null when the bytes are none of these.</summary>
    public static Texture? Decode(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        return codec is not null && SKBitmap.Decode(codec) is { } bitmap ? new Texture(bitmap) : null;
    }

    /// <summary>The pixel in column <paramref name="x"/> of row <paramref name="y"/> from the bottom.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var color = bitmap.GetPixel(x, Height - 1 - y);
        return new Color32(color.Red, color.Green, color.Blue, color.Alpha);
    }

    /// <summary>A sprite of the whole picture, to be shown for as long as the texture lives.</summary>
    public Sprite ToSprite(string name) =>
        new(name, (canvas, size) => canvas.DrawImage(Image, SKRect.Create(size), new SKSamplingOptions(SKFilterMode.Linear)))
        {
            NativeSize = new(Width, Height),
        };

    public void Dispose()
    {
        IsDisposed = true;
        Image.Dispose();
        bitmap.Dispose();
    }

    private void Fill(ReadOnlySpan<Color32> pixels)
    {
        var target = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        bool blueFirst = bitmap.ColorType == SKColorType.Bgra8888;
        target.Clear();
        for (int y = 0; y < Height; y++)
        {
            var from = pixels.Slice(y * Width, Width);
            var to = target.Slice((Height - 1 - y) * Width, Width);
            for (int x = 0; x < from.Length; x++)
            {
                if (from[x].A == 0)
                    continue;
                var (r, g, b, a) = from[x];
                (r, b) = blueFirst ? (b, r) : (r, b);
                to[x] = new Color32((byte)(r * a / 255), (byte)(g * a / 255), (byte)(b * a / 255), a);
            }
        }
    }
}
