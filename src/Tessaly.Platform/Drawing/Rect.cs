/*
 * Holds a y-up rectangle as four numbers, from which the corners, the centre and an inset copy are
 * worked out on each use.
 */
namespace Tessaly.Platform.Drawing;

/// <summary>A rectangle given by its lower left corner and its size; y grows upwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 min, Vector2 size)
        : this(min.X, min.Y, size.X, size.Y) { }

    public Vector2 Min => new(X, Y);

    public Vector2 Max => Min + Size;

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => Min + (Size / 2);

    /// <summary>
    /// Left and lower edges are inside, right and upper ones are not: from X 0 with Width 10, 0
    /// counts but 10 does not.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public Rect Shrunk(Insets by) => new(X + by.Left, Y + by.Bottom, Width - by.Horizontal, Height - by.Vertical);

    public override string ToString() =>
        FormattableString.Invariant($"(x:{X:F2}, y:{Y:F2}, width:{Width:F2}, height:{Height:F2})");
}
