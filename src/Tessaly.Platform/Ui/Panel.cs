using SkiaSharp;

namespace Tessaly.Platform.Ui;

/// <summary>A group with a plain background, which is clear unless a colour is given.</summary>
public class Panel(Color color = default, float corner = 0) : Widget
{
    public Color Color { get; set => Restyle(ref field, value); } = color;

    public float Corner { get; set => Restyle(ref field, value); } = corner;

    /// <summary>The colour of a fine line along the edge of an opaque panel.</summary>
    public Color? Outline { get; init; }

    protected internal override bool Draws => Color.A > 0;

    protected internal override void Draw(Painter painter)
    {
        float line = Outline is null ? 0 : MathF.Ceiling(painter.Scale);
        painter.Fill(painter.Box, Outline ?? Color.Clear, Corner);
        painter.Fill(SKRect.Inflate(painter.Box, -line, -line), Color, Corner - (line / painter.Scale));
    }
}
