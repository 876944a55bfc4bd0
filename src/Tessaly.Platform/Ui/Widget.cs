using SkiaSharp;

namespace Tessaly.Platform.Ui;

/// <summary>
/// A rectangle on a <see cref="Ui.Canvas"/>, in canvas units with y growing upwards. By itself it is an invisible
/// group that fills its parent. See <see cref="Placement"/> for the short ways to place one.
/// </summary>
public partial class Widget : Node
{
    /// <summary>Fades the widget together with all below it.</summary>
    public float Alpha { get; set => Restyle(ref field, Math.Clamp(value, 0, 1)); } = 1;

    /// <summary>Whether a hit test stops here, which keeps clicks from whatever lies beneath.</summary>
    public bool TakesHits { get; set; }

    public bool ClipsChildren { get; init; }

    /// <summary>
    /// Keeps what the widget and all below it draw in pixels of their own, which a repaint copies, and into which only
    /// what changed is drawn again. It takes effect while the widget covers its rectangle opaquely; meant for one
    /// that holds many small pictures, such as a board of stones. It never changes what is seen.
    /// </summary>
    public bool KeepsLayer { get; set; }

    public Canvas? Canvas => Enclosing<Canvas>();

    internal Tween? RunningFade { get; set; }

    /// <summary>Rises whenever the widget would draw differently in the same place.</summary>
    internal int Version { get; private set; }

    /// <summary>False for a mere group, whose changes alone never call for a repaint.</summary>
    protected internal virtual bool Draws => false;

    internal virtual Sprite? ShadowSprite => null;

    /// <summary>True when <see cref="Draw"/> covers every pixel of the widget's rectangle without letting any through.</summary>
    internal virtual bool IsOpaque => false;

    /// <summary>Draws the widget itself; its children follow. Only called when <see cref="Draws"/> is true.</summary>
    protected internal virtual void Draw(Painter painter) { }

    /// <summary>The pixels that <see cref="Draw"/> may touch.</summary>
    internal virtual SKRect Ink(SKRect box, float scale) => box;

    private protected override void OnRestacked()
    {
        Repaint();
        base.OnRestacked();
    }

    protected void Repaint()
    {
        Version++;
        if (IsActiveInScene)
            App.Current.Renderer.IsDirty = true;
    }

    /// <summary>Sets a field that changes how the widget looks.</summary>
    protected bool Restyle<T>(ref T store, T value)
    {
        if (EqualityComparer<T>.Default.Equals(store, value))
            return false;
        store = value;
        Repaint();
        return true;
    }
}
