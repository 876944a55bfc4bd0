using SkiaSharp;

namespace Tessaly.Platform.Ui;

/// <summary>Shows a <see cref="Drawing.Texture"/>, which it does not own.</summary>
public class RawImage : Widget
{
    public Texture? Texture { get; set => Restyle(ref field, value); }

    /// <summary>Blends pixels when scaled; otherwise each screen pixel takes the nearest one.</summary>
    public bool Smooth { get; init; }

    protected internal override bool Draws => Texture is { IsDisposed: false };

    protected internal override void Draw(Painter painter) => painter.Draw(
        Texture!.Image, painter.Box, Color.White, new SKSamplingOptions(Smooth ? SKFilterMode.Linear : SKFilterMode.Nearest));
}
