/*
 * Keeps a screen's widget inside the safe area by turning that area into anchors, which are
 * fractions of the canvas. Enabling it forgets the last inputs and fits at once; each late update
 * then compares the inputs again and does work only when they differ.
 */
namespace Tessaly.Foundation.Screens;

/// <summary>The root of a screen, kept clear of whatever the system lays over the window.</summary>
public sealed class SafeAreaRoot : Widget
{
    private (Rect SafeArea, Rect CanvasPixels, Rect Screen)? applied;

    protected override void OnEnable()
    {
        applied = null;
        Refit();
    }

    protected override void OnLateUpdate() => Refit();

    private void Refit()
    {
        var (safe, canvas) = (Screen.SafeArea, Canvas?.PixelRect ?? Screen.Area);
        // A canvas of one pixel or less is not remembered, so the next update tries again.
        if (applied == (safe, canvas, Screen.Area) || canvas.Width <= 1 || canvas.Height <= 1)
            return;
        // Stored before the checks below, so an unusable safe area is warned about once per change
        // and not on every update.
        applied = (safe, canvas, Screen.Area);

        (AnchorMin, AnchorMax, Position, Margin, Scale) = (Vector2.Zero, Vector2.One, Vector2.Zero, 0, 1);
        if (safe.Width <= 1 || safe.Height <= 1)
            return;

        // Only the part of the safe area that overlaps the canvas counts. With a canvas from 0 to
        // 1000 and a safe area from 50 to 960, the anchors become 0.05 and 0.96.
        var (min, max) = (Vector2.Max(canvas.Min, safe.Min), Vector2.Min(canvas.Max, safe.Max));
        if (max.X <= min.X || max.Y <= min.Y)
        {
            MyDebug.LogWarning("[SafeAreaRoot] Invalid safe area intersection. Fallback to full stretch. "
                + $"safeArea={safe}, canvasPixelRect={canvas}, screen={Screen.Width}x{Screen.Height}");
            return;
        }
        (AnchorMin, AnchorMax) = ((min - canvas.Min) / canvas.Size, (max - canvas.Min) / canvas.Size);
    }
}
