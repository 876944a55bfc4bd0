namespace Tessaly.Platform.Ui;

/// <summary>The root of a tree of widgets. It scales their units so that a reference size fits its pixels.</summary>
public class Canvas : Widget
{
    private Rect laidPixels;

    /// <summary>The camera whose viewport it fills; with none it lies over the whole screen.</summary>
    public Camera? Camera { get; set => Reshape(ref field, value); }

    public Vector2 ReferenceSize { get; set => Reshape(ref field, value); } = new(1080, 1920);

    /// <summary>Whether the reference height fits exactly; otherwise the width does.</summary>
    public bool MatchHeight { get; set => Reshape(ref field, value); }

    /// <summary>Canvases are drawn in rising order, and hit in falling order.</summary>
    public int SortingOrder { get; set => Reshape(ref field, value); }

    /// <summary>Among canvases of one sorting order, the nearer is on top.</summary>
    public float PlaneDistance { get; set => Reshape(ref field, value); }

    public Rect PixelRect => Camera?.PixelRect ?? Screen.Area;

    /// <summary>Screen pixels for each canvas unit.</summary>
    public float ScaleFactor => MatchHeight ? PixelRect.Height / ReferenceSize.Y : PixelRect.Width / ReferenceSize.X;

    internal bool NeedsLayout { get; set; } = true;

    /// <summary>The active canvases, bottom first.</summary>
    internal static List<Canvas> Shown() =>
        [.. Outside<Canvas>(App.Current.Stage).OrderBy(c => c.SortingOrder).ThenByDescending(c => c.PlaneDistance)];

    /// <summary>
    /// The active nodes of a type that are not inside a canvas, which spares a walk through every widget.
    /// </summary>
    internal static IEnumerable<T> Outside<T>(Node root)
        where T : Node
    {
        foreach (var child in root.Children.Where(child => child.IsActiveInScene))
        {
            if (child is T match)
                yield return match;
            foreach (var deeper in child is Canvas ? [] : Outside<T>(child))
                yield return deeper;
        }
    }

    /// <summary>Brings the layout up to date. Reading a widget's size or place does so by itself.</summary>
    public void LayOut()
    {
        if (!NeedsLayout && laidPixels == PixelRect)
            return;
        NeedsLayout = false;
        laidPixels = PixelRect;
        PixelsPerUnit = Math.Max(ScaleFactor, 1e-4f);

        // A viewport is whole pixels wide, so a side that is meant to fit exactly may be off by a fraction of one.
        var size = laidPixels.Size / PixelsPerUnit;
        if (Math.Abs(size.X - ReferenceSize.X) * PixelsPerUnit <= 1)
            size.X = ReferenceSize.X;
        Arrange(new Rect(-size / 2, size));
    }

    internal float PixelsPerUnit { get; private set; } = 1;

    internal Rect ToScreen(Rect bounds) =>
        new(laidPixels.Center + (bounds.Min * PixelsPerUnit), bounds.Size * PixelsPerUnit);
}
