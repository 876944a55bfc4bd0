namespace Tessaly.Platform.Ui;

/// <summary>Where a row or a column puts its children when none of them grows.</summary>
public enum Justify
{
    Start,
    Center,
    End,
}

/// <summary>
/// Lines its active children up. Each is as long as it asks or, with a <see cref="Widget.Weight"/>, shares the rest;
/// across the line it fills the strip unless it has a size of its own.
/// </summary>
public abstract class Strip(bool horizontal, float gap, Justify justify) : Panel
{
    protected override Vector2 MeasureContent(float width)
    {
        var children = ActiveWidgets().ToList();
        float[]? widths = horizontal ? Share(children, width, width) : null;
        float along = gap * Math.Max(children.Count - 1, 0), across = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var size = children[i].Measure(widths?[i] ?? width);
            along += horizontal ? size.X : size.Y;
            across = Math.Max(across, horizontal ? size.Y : size.X);
        }
        return horizontal ? new Vector2(along, across) : new Vector2(across, along);
    }

    private protected override void ArrangeChildren(Rect area)
    {
        var children = ActiveWidgets().ToList();
        float room = horizontal ? area.Width : area.Height;
        float[] lengths = Share(children, room, area.Width);
        float offset = (room - lengths.Sum() - (gap * (children.Count - 1))) * (int)justify / 2;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Arrange(horizontal
                ? area with { X = area.X + offset, Width = lengths[i] }
                : area with { Y = area.Max.Y - offset - lengths[i], Height = lengths[i] });
            offset += lengths[i] + gap;
        }
    }

    private float[] Share(List<Widget> children, float room, float width)
    {
        float[] lengths = new float[children.Count];
        float free = room - (gap * (children.Count - 1)), weights = 0, yielding = 0;
        for (int i = 0; i < children.Count; i++)
        {
            weights += children[i].Weight;
            if (children[i].Weight == 0)
                lengths[i] = horizontal ? children[i].Measure(width).X : children[i].Measure(width).Y;
            free -= lengths[i];
            yielding += Yields(children[i]) ? lengths[i] : 0;
        }

        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Weight > 0)
                lengths[i] = Math.Max(free, 0) * children[i].Weight / weights;
            else if (free < 0 && yielding > 0 && Yields(children[i]))
                lengths[i] *= Math.Max(1 + (free / yielding), 0);
        }
        return lengths;
    }

    // When room runs short, whatever is sized by its content gives way: labels shrink rather than overlap.
    private bool Yields(Widget child) => (horizontal ? child.Width : child.Height) is null;
}

/// <summary>Children from left to right.</summary>
public class Row(float gap = 0, Justify justify = Justify.Start) : Strip(true, gap, justify);

/// <summary>Children from top to bottom.</summary>
public class Column(float gap = 0, Justify justify = Justify.Start) : Strip(false, gap, justify);

/// <summary>A gap in a row or a column: of a fixed length, or else all the room that is left.</summary>
public sealed class Spacer : Widget
{
    public Spacer() => Weight = 1;

    public Spacer(float length) => Width = Height = length;
}
