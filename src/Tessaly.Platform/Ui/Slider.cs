/*
 * Shows a number as a knob on a track and turns presses and drags into new values. Both go through
 * the setter of Value, which rounds, clamps and then reports a real change. Draw and OnDrag
 * convert between value and place in opposite directions, both leaving a knob's radius free at
 * each end, so they must change together.
 */
using SkiaSharp;

namespace Tessaly.Platform.Ui;

/// <summary>A horizontal slider.</summary>
public class Slider : Control
{
    private const float KnobRadius = 24;
    private const float TrackHeight = 12;

    /// <summary>
    /// May lie outside the range after an end has moved, as reading clamps it: 8 reads as 5 while
    /// MaxValue is 5, and as 8 again once it is 10.
    /// </summary>
    private float current;

    public event Action<float>? ValueChanged;

    /// <summary>Changing either end silently moves the value into the new range.</summary>
    public float MinValue { get; set => Restyle(ref field, value); }

    public float MaxValue { get; set => Restyle(ref field, value); } = 1;

    public bool WholeNumbers { get; set; }

    /// <summary>Setting another value raises <see cref="ValueChanged"/>, as a drag does.</summary>
    public float Value
    {
        get => InRange(current);
        set
        {
            // Compares clamped values, so pushing past an end that is already reached raises
            // nothing.
            float before = Value;
            SetValueWithoutNotify(value);
            if (Value != before)
                ValueChanged?.Invoke(Value);
        }
    }

    internal override bool KeepsDrags => true;

    /// <summary>
    /// Rounds before clamping, with halves going to the even number: 2.5 becomes 2.
    /// </summary>
    public void SetValueWithoutNotify(float value) =>
        Restyle(ref current, InRange(WholeNumbers ? MathF.Round(value) : value));

    protected internal override void Draw(Painter painter)
    {
        float radius = KnobRadius * painter.Scale, half = TrackHeight * painter.Scale / 2;
        var track = new SKRect(
            painter.Box.Left + radius, painter.Box.MidY - half, painter.Box.Right - radius, painter.Box.MidY + half);
        // An empty range would divide by zero, so the knob then rests at the left.
        float knob = track.Left + (MaxValue > MinValue ? track.Width * (Value - MinValue) / (MaxValue - MinValue) : 0);

        painter.Fill(track, Skin.Current.Track, TrackHeight);
        painter.Fill(track with { Right = knob }, Interactable ? Skin.Current.Accent : Skin.Current.Selected, TrackHeight);
        bool lively = AcceptsInput && (IsHovered || IsPressed);
        var brush = painter.Brush(Interactable ? Skin.Current.Text : Skin.Current.Track);
        painter.Canvas.DrawCircle(knob, track.MidY, radius * (lively ? 0.97f : 0.85f), brush);
    }

    protected override Vector2 MeasureContent(float width) => new(KnobRadius * 8, KnobRadius * 3);

    internal override void OnPress(Vector2 screenPoint) => OnDrag(screenPoint);

    internal override void OnDrag(Vector2 screenPoint)
    {
        // The point counts from the centre, hence the added half: at width 248 the knob travels
        // 200, and X = 50 gives 0.75. Shares beyond 0 to 1 are clamped by the setter.
        float share = (ScreenToLocal(screenPoint).X / Math.Max(Size.X - (2 * KnobRadius), 1)) + 0.5f;
        Value = float.Lerp(MinValue, MaxValue, share);
    }

    /// <summary>
    /// Math.Clamp throws when the upper end is below the lower, so a reversed range collapses to
    /// MinValue.
    /// </summary>
    private float InRange(float value) => Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
}
