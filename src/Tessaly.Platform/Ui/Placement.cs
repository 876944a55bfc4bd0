namespace Tessaly.Platform.Ui;

/// <summary>Chainable setters, so that a widget with children can be placed where it is written.</summary>
public static class Placement
{
    extension<T>(T node)
        where T : Node
    {
        public T Named(string name) => node.With(n => n.Name = name);

        public T Hidden() => node.With(n => n.Active = false);

        /// <summary>Appends children, for a node whose braces already set properties.</summary>
        public T Holding(params IEnumerable<Node> children)
        {
            foreach (var child in children)
                node.Add(child);
            return node;
        }

        /// <summary>
        /// Appends one child. A node is itself a list of its children, so the other overload would take those.
        /// </summary>
        public T Holding<TChild>(TChild child)
            where TChild : Node => node.With(n => n.Add(child));

        public T With(Action<T> setUp)
        {
            setUp(node);
            return node;
        }
    }

    extension<T>(T widget)
        where T : Widget
    {
        /// <summary>A fixed size; null leaves that side to the parent or the content.</summary>
        public T Sized(float? width = null, float? height = null) =>
            widget.With(w => (w.Width, w.Height) = (width, height));

        public T Square(float side) => widget.Sized(side, side);

        /// <summary>Takes a share of the free room in a row or a column.</summary>
        public T Grow(float weight = 1) => widget.With(w => w.Weight = weight);

        public T Inset(Insets margin) => widget.With(w => w.Margin = margin);

        public T Padded(Insets padding) => widget.With(w => w.Padding = padding);

        /// <summary>Where a widget with a size of its own lies in its slot.</summary>
        public T Aligned(Vector2 pivot) => widget.With(w => w.Pivot = pivot);

        /// <summary>
        /// Pins a corner, a side's middle or the centre to the same point of the parent, with an offset (y up).
        /// </summary>
        public T At(Vector2 anchor, float x = 0, float y = 0) =>
            widget.With(w => (w.AnchorMin, w.AnchorMax, w.Pivot, w.Position) = (anchor, anchor, anchor, new Vector2(x, y)));

        /// <summary>The parent's full width along its top, as high as given or as the content needs.</summary>
        public T DockTop(float? height = null) => Dock(widget, 1, height);

        public T DockBottom(float? height = null) => Dock(widget, 0, height);
    }

    private static T Dock<T>(T widget, float y, float? height)
        where T : Widget
    {
        (widget.AnchorMin, widget.AnchorMax, widget.Pivot) = (new(0, y), new(1, y), new(0.5f, y));
        widget.Height = height ?? widget.Height;
        return widget;
    }
}
