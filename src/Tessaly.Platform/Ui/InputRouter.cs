/*
 * Route runs once per frame: it offers the back key to the top modal, hit tests the pointer, then
 * drives hover, wheel, press or drag, and release, in that order. Press remembers the control and
 * the scroll view under the pointer, Drag settles which of them gets the movement, and Release
 * forgets both. Once scrolling starts the control is dropped, so letting go does not click it.
 */
namespace Tessaly.Platform.Ui;

/// <summary>Turns a frame's input into hovers, presses, drags and clicks of controls, and hands out the back key.</summary>
internal sealed class InputRouter
{
    /// <summary>Canvas units that a press may wander before it starts to scroll.</summary>
    private const float DragThreshold = 16;

    private Control? pressed;
    private ScrollView? scrollable;
    private bool scrolling;
    private Vector2 lastPoint;

    public Control? Hovered { get; private set; }

    public Widget? Target { get; private set; }

    public static Widget? HitTest(Vector2 point)
    {
        foreach (var canvas in Enumerable.Reverse(Canvas.Shown()))
        {
            // Hit testing reads laid-out bounds, so the layout must be current first.
            canvas.LayOut();
            if (canvas.PixelRect.Contains(point) && HitTest(canvas, canvas, point) is { } hit)
                return hit;
        }
        return null;
    }

    public void Route()
    {
        var input = App.Current.Input;
        if (input.BackPressed && TopModal() is { } modal)
        {
            // Used up here; with no modal open the flag stays set.
            input.BackPressed = false;
            modal.OnBackKey();
        }

        TouchPhase? phase = input.Touches.Count > 0 ? input.Touches[0].Phase : null;
        var hit = Target = HitTest(input.Pointer);
        var control = hit?.Enclosing<Control>();
        // During a press only the pressed control can be hovered, and during a scroll none.
        Hover(scrolling || (pressed is not null && pressed != control) ? null : control);
        if (input.Wheel != 0)
            hit?.Enclosing<ScrollView>()?.Turn(input.Wheel);

        if (input.MouseDown || phase == TouchPhase.Began)
            Press(hit, control, input.Pointer);
        else if (pressed is not null || scrollable is not null)
            Drag(input.Pointer);

        // Not an else branch: a press and release within one frame still click.
        if (input.MouseUp || phase is TouchPhase.Ended or TouchPhase.Cancelled)
            Release(clicked: control == pressed && phase != TouchPhase.Cancelled);
    }

    private static Widget? HitTest(Canvas canvas, Widget widget, Vector2 point)
    {
        bool inside = canvas.ToScreen(widget.LaidBounds).Contains(point);
        // Children may reach beyond a parent that does not clip, so only a clipping one ends the
        // search.
        if (widget.ClipsChildren && !inside)
            return null;
        for (int i = widget.Children.Count - 1; i >= 0; i--)
        {
            if (widget.Children[i] is Widget { Active: true } child && HitTest(canvas, child, point) is { } hit)
                return hit;
        }
        return inside && widget.TakesHits ? widget : null;
    }

    private static Modal? TopModal() => Canvas.Shown().SelectMany(canvas => canvas.Descendants()).OfType<Modal>()
        .LastOrDefault(modal => modal is { IsActiveInScene: true, IsLeaving: false });

    private void Hover(Control? control)
    {
        if (Hovered != control)
            Hovered?.IsHovered = false;
        Hovered = control;
        control?.IsHovered = true;
    }

    private void Press(Widget? hit, Control? control, Vector2 point)
    {
        // Ends a press that saw no release, which would otherwise leave its control looking
        // pressed.
        Release(clicked: false);
        lastPoint = point;
        pressed = control is { AcceptsInput: true } ? control : null;
        // A control that accepts no input still lets a drag on it scroll.
        scrollable = pressed is { KeepsDrags: true } ? null : hit?.Enclosing<ScrollView>();
        pressed?.IsPressed = true;
        pressed?.OnPress(point);
    }

    private void Drag(Vector2 point)
    {
        if (scrollable is { IsActiveInScene: true, CanScroll: true })
        {
            float moved = scrollable.ScreenToLocal(point).Y - scrollable.ScreenToLocal(lastPoint).Y;
            // Until the threshold is passed lastPoint stays at the press, so moves add up: 10
            // units do nothing, 18 scroll by all 18. After that even the smallest move scrolls.
            scrolling |= Math.Abs(moved) > DragThreshold;
            if (scrolling)
            {
                pressed?.IsPressed = false;
                (pressed, lastPoint) = (null, point);
                scrollable.Offset += moved;
            }
        }
        else if (pressed is { AcceptsInput: true } && point != lastPoint)
        {
            lastPoint = point;
            pressed.OnDrag(point);
        }
    }

    private void Release(bool clicked)
    {
        // Cleared before OnClick, so a handler finds no press under way. Route also passes true
        // when both controls are null; the pattern below filters that out.
        var control = pressed;
        (pressed, scrollable, scrolling) = (null, null, false);
        control?.IsPressed = false;
        if (clicked && control is { AcceptsInput: true })
            control.OnClick();
    }
}
