namespace Tessaly.Platform.Animation;

/// <summary>The usual tweens of a widget. They start at once and ease out exponentially.</summary>
public static class WidgetTweens
{
    /// <summary>Fades from nothing to fully shown.</summary>
    public static Tween FadeIn(this Widget widget, float seconds, bool unscaled = false)
    {
        widget.Alpha = 0;
        return widget.FadeTo(1, seconds, unscaled);
    }

    /// <summary>Fades from the present alpha, in place of any fade that is still running.</summary>
    public static Tween FadeTo(this Widget widget, float alpha, float seconds, bool unscaled = false)
    {
        float from = widget.Alpha;
        widget.RunningFade?.Kill();
        return widget.RunningFade = Start(widget, seconds, unscaled, t => widget.Alpha = float.Lerp(from, alpha, t));
    }

    /// <summary>Moves the widget's centre to a point of its canvas (origin at the centre, y up).</summary>
    public static Tween MoveTo(this Widget widget, Vector2 canvasPoint, float seconds)
    {
        var from = widget.CanvasPosition;
        return Start(widget, seconds, false, t => widget.CanvasPosition = Vector2.Lerp(from, canvasPoint, t));
    }

    private static Tween Start(Widget widget, float seconds, bool unscaled, Action<float> apply) =>
        new Tween(widget, seconds, apply) { Curve = Ease.OutExpo, Unscaled = unscaled }.Restart();
}
