namespace Tessaly.Platform.Ui;

/// <summary>Shows a <see cref="Drawing.Sprite"/>, stretched over its rectangle.</summary>
public class Image(Sprite? sprite = null) : Widget
{
    public Sprite? Sprite
    {
        get;
        set
        {
            if (field?.NativeSize != value?.NativeSize)
                InvalidateLayout();
            Restyle(ref field, value);
        }
    } = sprite;

    /// <summary>Multiplies the sprite's colours. Unlike <see cref="Widget.Alpha"/> it leaves the children alone.</summary>
    public Color Color { get; set => Restyle(ref field, value); } = Color.White;

    protected internal override bool Draws => Sprite is not null;

    // Something see-through would show its own shadow.
    internal override Sprite? ShadowSprite => Color.A < 1 ? null : Sprite?.Shadow;

    internal override bool IsOpaque => Sprite is { Opaque: true } && Color.A >= 1;

    public void SetNativeSize() => (Width, Height) = (Sprite?.NativeSize.X, Sprite?.NativeSize.Y);

    protected internal override void Draw(Painter painter) => painter.Draw(Sprite!, painter.Box, Color);

    protected override Vector2 MeasureContent(float width) =>
        Vector2.Max(Sprite?.NativeSize ?? default, base.MeasureContent(width));
}
