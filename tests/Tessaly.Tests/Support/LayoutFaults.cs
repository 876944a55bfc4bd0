using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Popups;

namespace Tessaly.Tests.Support;

/// <summary>What a machine can see to be wrong with the look of the present screen.</summary>
internal static class LayoutFaults
{
    /// <summary>In pixels. Neighbours may touch.</summary>
    private const float Tolerance = 0.5f;

    public static IEnumerable<string> Find()
    {
        // Numbers on stones are as large as the grid lets them be, and lie on one another where stones were captured.
        var shown = Scenes.All<Widget>()
            .Where(widget => widget is Label { Text: not "" } or Button or Slider)
            .Where(widget => widget.IsActiveInScene && widget.Enclosing<BoardView>() is null)
            .ToList();

        foreach (var (index, widget) in shown.Index())
        {
            if (widget is Label { ShownFontSize: < Theme.SmallSize } label)
                yield return $"{Describe(label)} is shrunk to {label.ShownFontSize:0.#}";
            if (widget is Button button and not Toggle && !button.Descendants().Any(IsTextOrPicture))
                yield return $"{Describe(button)} is blank";
            if (IsOffScreen(widget))
                yield return $"{Describe(widget)} is off the screen";
            foreach (var other in shown.Skip(index + 1).Where(other => Collide(widget, other)))
                yield return $"{Describe(widget)} overlaps {Describe(other)}";
        }
    }

    private static string Describe(Widget widget) =>
        widget is Label label ? $"\"{label.ShownLines.First()}\"" : widget.Name;

    private static bool IsTextOrPicture(Node node) =>
        node is Label { Active: true, Text: not "" } or Image { Active: true, Sprite: not null };

    private static bool IsOffScreen(Widget widget)
    {
        var seen = SeenPart(widget);
        return HasArea(seen) && (seen.Size - Shared(seen, widget.Canvas!.PixelRect).Size).Length() > Tolerance;
    }

    private static bool Collide(Widget widget, Widget later) =>
        LayerOf(widget) == LayerOf(later)
        && HasArea(Shared(SeenPart(widget), SeenPart(later)))
        && !widget.Descendants().Contains(later);

    private static Widget? LayerOf(Widget widget) =>
        widget.Enclosing<Notice>() ?? widget.Enclosing<Modal>() ?? (Widget?)widget.Canvas;

    /// <summary>A scroll view hides what lies above and below it on purpose, but not what lies beside it.</summary>
    private static Rect SeenPart(Widget widget) => widget.Enclosing<ScrollView>()?.ScreenRect is { } view
        ? Shared(widget.ScreenRect, widget.ScreenRect with { Y = view.Y, Height = view.Height })
        : widget.ScreenRect;

    private static Rect Shared(Rect one, Rect other)
    {
        var min = Vector2.Max(one.Min, other.Min);
        return new Rect(min, Vector2.Min(one.Max, other.Max) - min);
    }

    private static bool HasArea(Rect rect) => rect is { Width: > Tolerance, Height: > Tolerance };
}
