namespace Tessaly.Platform.Ui;

/// <summary>A part of the screen, cleared to a colour, in which canvases are shown.</summary>
public sealed class Camera : Node
{
    /// <summary>The part, as shares of the screen.</summary>
    public Rect Viewport
    {
        get;
        set
        {
            field = value;
            App.Current.Renderer.IsDirty = true;
        }
    } = new(0, 0, 1, 1);

    public Color Background { get; init; } = Color.Black;

    /// <summary>Cameras clear in rising order of depth.</summary>
    public int Depth { get; init; }

    /// <summary>The viewport in whole screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = Vector2.Round(Viewport.Size * Screen.Area.Size);
            return new Rect(Vector2.Round(Viewport.Min * Screen.Area.Size), size);
        }
    }
}
