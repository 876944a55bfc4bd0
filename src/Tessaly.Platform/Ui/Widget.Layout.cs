namespace Tessaly.Platform.Ui;

// On each axis the anchors mark a stretch of the parent. The widget fills that stretch unless it has a size of its
// own, in which case the pivot aligns it there. Anchors that coincide mark a point: the pivot sits on it, and the
// widget is as large as its content. In a row or a column the slot takes the place of the stretch.
public partial class Widget
{
    private (float Width, Vector2 Size)? measured;
    private Rect reportedScreenRect;

    /// <summary>The lower left anchor, as shares of the parent.</summary>
    public Vector2 AnchorMin { get; set => Reshape(ref field, value); }

    public Vector2 AnchorMax { get; set => Reshape(ref field, value); } = Vector2.One;

    public Vector2 Pivot { get; set => Reshape(ref field, value); } = Anchor.Center;

    /// <summary>The offset from where anchors and pivot put the widget.</summary>
    public Vector2 Position { get; set => Reshape(ref field, value); }

    public float? Width { get; set => Reshape(ref field, value); }

    public float? Height { get; set => Reshape(ref field, value); }

    /// <summary>Kept free around the widget.</summary>
    public Insets Margin { get; set => Reshape(ref field, value); }

    /// <summary>Kept free around its children.</summary>
    public Insets Padding { get; set => Reshape(ref field, value); }

    /// <summary>In a row or a column: this widget's share of the room that the others leave.</summary>
    public float Weight { get; set => Reshape(ref field, value); }

    /// <summary>Magnifies the widget and all below it around the pivot, without moving its neighbours.</summary>
    public float Scale { get; set => Reshape(ref field, value); } = 1;

    /// <summary>The laid-out size, before any scaling.</summary>
    public Vector2 Size => LaidOut().LaidSize;

    /// <summary>The rectangle on the canvas, whose origin is its centre.</summary>
    public Rect Bounds => LaidOut().LaidBounds;

    /// <summary>The rectangle in screen pixels from the lower left, not rounded.</summary>
    public Rect ScreenRect => Canvas is { } canvas ? canvas.ToScreen(Bounds) : default;

    /// <summary>The centre on the canvas. Setting it changes <see cref="Position"/>.</summary>
    public Vector2 CanvasPosition
    {
        get => Bounds.Center;
        set => Position += (value - CanvasPosition) / ((Parent as Widget)?.TotalScale ?? 1);
    }

    internal Vector2 LaidSize { get; private set; }

    internal Rect LaidBounds { get; private set; }

    internal float TotalScale { get; private set; } = 1;

    /// <summary>A screen point in this widget's own units, measured from its centre.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) =>
        (screenPoint - ScreenRect.Center) / ((Canvas?.ScaleFactor ?? 1) * TotalScale);

    /// <summary>The screen point of a point measured from this widget's centre.</summary>
    public Vector2 LocalToScreen(Vector2 localPoint) =>
        ScreenRect.Center + (localPoint * (Canvas?.ScaleFactor ?? 1) * TotalScale);

    /// <summary>
    /// After a frame's layout, when the widget covers other screen pixels than before; also the first time.
    /// </summary>
    protected virtual void OnScreenRectChanged() { }

    /// <summary>The size that the content needs, given a width to wrap in. By default, that of the largest child.</summary>
    protected virtual Vector2 MeasureContent(float width)
    {
        var size = Vector2.Zero;
        foreach (var child in ActiveWidgets())
            size = Vector2.Max(size, child.Measure(width));
        return size;
    }

    /// <summary>Places the children in an area measured from this widget's centre.</summary>
    private protected virtual void ArrangeChildren(Rect area)
    {
        for (int i = 0; i < Children.Count; i++)
        {
            if (Children[i] is not Widget { Active: true } child)
                continue;
            var stretch = child.AnchorMax - child.AnchorMin;
            var slot = new Rect(area.Min + (area.Size * child.AnchorMin), area.Size * stretch);
            float width = stretch.X > 0 ? slot.Width : area.Width;
            var needed = stretch.X > 0 && stretch.Y > 0 ? default : child.Measure(width);
            var size = new Vector2(stretch.X > 0 ? slot.Width : needed.X, stretch.Y > 0 ? slot.Height : needed.Y);
            child.Arrange(new Rect(slot.Min + ((slot.Size - size) * child.Pivot), size));
        }
    }

    /// <summary>Sets a field that changes where the widget or its neighbours lie.</summary>
    protected bool Reshape<T>(ref T store, T value)
    {
        if (EqualityComparer<T>.Default.Equals(store, value))
            return false;
        store = value;
        InvalidateLayout();
        return true;
    }

    protected void InvalidateLayout()
    {
        for (var widget = this; widget is not null; widget = widget.Parent as Widget)
        {
            widget.measured = null;
            (widget as Canvas)?.NeedsLayout = true;
        }
        if (IsActiveInScene)
            App.Current.Renderer.IsDirty = true;
    }

    private protected override void OnChildrenChanged() => InvalidateLayout();

    private protected IEnumerable<Widget> ActiveWidgets() => Children.OfType<Widget>().Where(child => child.Active);

    /// <summary>The size that the widget asks for, margins included.</summary>
    internal Vector2 Measure(float availableWidth)
    {
        if (measured is { } last && last.Width == availableWidth)
            return last.Size;

        float inner = (Width ?? (availableWidth - Margin.Horizontal)) - Padding.Horizontal;
        var content = Width is null || Height is null ? MeasureContent(inner) : default;
        var size = new Vector2(
            (Width ?? (content.X + Padding.Horizontal)) + Margin.Horizontal,
            (Height ?? (content.Y + Padding.Vertical)) + Margin.Vertical);
        measured = (availableWidth, size);
        return size;
    }

    /// <summary>Puts the widget into a slot measured from its parent's centre.</summary>
    internal void Arrange(Rect slot)
    {
        var parent = Parent as Widget;
        float outerScale = parent?.TotalScale ?? 1;
        slot = slot.Shrunk(Margin);

        LaidSize = Vector2.Max(new Vector2(Width ?? slot.Width, Height ?? slot.Height), Vector2.Zero);
        TotalScale = outerScale * Scale;
        var pivot = (parent?.LaidBounds.Center ?? default) + ((slot.Min + (slot.Size * Pivot) + Position) * outerScale);
        LaidBounds = new Rect(pivot - (LaidSize * Pivot * TotalScale), LaidSize * TotalScale);
        ArrangeChildren(new Rect(-LaidSize / 2, LaidSize).Shrunk(Padding));
    }

    internal void ReportScreenRect(Canvas canvas)
    {
        var now = canvas.ToScreen(LaidBounds);
        if (now == reportedScreenRect)
            return;
        reportedScreenRect = now;
        OnScreenRectChanged();
    }

    private Widget LaidOut()
    {
        Canvas?.LayOut();
        return this;
    }
}
