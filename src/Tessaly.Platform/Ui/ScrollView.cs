namespace Tessaly.Platform.Ui;

/// <summary>Shows a tall widget through a window, moved by the wheel, by dragging it or by its bar.</summary>
public class ScrollView : Widget
{
    private const float WheelStep = 150;
    private const float BarWidth = 24;
    private const float ShortestBar = 80;

    private readonly Bar bar;
    private float offset;
    private float range;

    public ScrollView(Widget content)
    {
        TakesHits = ClipsChildren = true;
        Content = Add(content);
        bar = Add(new Bar(this));
    }

    public Widget Content { get; }

    /// <summary>With no height given, the view is as tall as its content, up to this.</summary>
    public float MaxHeight { get; init; } = float.MaxValue;

    /// <summary>Canvas units from the top of the content to the top of the view.</summary>
    public float Offset
    {
        get => Math.Min(offset, Range);
        set => Reshape(ref offset, Math.Clamp(value, 0, Range));
    }

    /// <summary>y is 1 at the top and 0 at the bottom; the view never scrolls sideways.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(0, CanScroll ? 1 - (Offset / Range) : 1);
        set => Offset = (1 - value.Y) * Range;
    }

    public bool CanScroll => Range > 0.5f;

    private float Range
    {
        get
        {
            Canvas?.LayOut();
            return range;
        }
    }

    /// <summary>Scrolls a widget of the content as near to the middle as it goes.</summary>
    public void Reveal(Widget widget) => Offset += (Bounds.Center.Y - widget.Bounds.Center.Y) / TotalScale;

    internal void Turn(float notches) => Offset -= notches * WheelStep;

    protected override Vector2 MeasureContent(float width) =>
        Vector2.Min(Content.Measure(width), new Vector2(width, MaxHeight));

    private protected override void ArrangeChildren(Rect area)
    {
        float height = Content.Measure(area.Width).Y;
        range = Math.Max(height - area.Height, 0);
        float shown = Math.Min(offset, range);
        Content.Arrange(area with { Y = area.Max.Y - height + shown, Height = height });

        float length = range > 0.5f ? Math.Max(area.Height * area.Height / height, ShortestBar) : 0;
        float travelled = range > 0.5f ? (area.Height - length) * shown / range : 0;
        bar.Arrange(new Rect((LaidSize.X / 2) - BarWidth, area.Max.Y - travelled - length, BarWidth, length));
    }

    private sealed class Bar(ScrollView view) : Control
    {
        private (float Y, float Offset) grip;

        internal override bool KeepsDrags => true;

        protected internal override void Draw(Painter painter)
        {
            var thumb = painter.Box;
            thumb.Inflate(-thumb.Width / 3, 0);
            painter.Fill(thumb, Skin.Current.QuietText.WithAlpha(IsHovered || IsPressed ? 0.8f : 0.35f), BarWidth);
        }

        internal override void OnPress(Vector2 screenPoint) => grip = (view.ScreenToLocal(screenPoint).Y, view.Offset);

        internal override void OnDrag(Vector2 screenPoint)
        {
            float moved = grip.Y - view.ScreenToLocal(screenPoint).Y;
            view.Offset = grip.Offset + (moved * view.Range / Math.Max(view.Size.Y - Size.Y, 1));
        }
    }
}
