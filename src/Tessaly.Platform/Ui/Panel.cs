namespace Tessaly.Platform.Ui;

/// <summary>A group with a plain background, which is clear unless a colour is given.</summary>
public class Panel(Color color = default, float corner = 0) : Widget
{
    public Color Color { get; set => Restyle(ref field, value); } = color;

    public float Corner { get; set => Restyle(ref field, value); } = corner;

    protected internal override bool Draws => Color.A > 0;

    protected internal override void Draw(Painter painter) => painter.Fill(painter.Box, Color, Corner);
}
