/*
 * Turns the widgets of the shown canvases into a flat list of items in painting order, and keeps
 * the screen up to date from it. Paint lays out and collects the items, updates the layers,
 * compares the new list with the last one to find the damaged rectangles, repaints each of these,
 * and then swaps the two lists. Widgets ask for this by setting IsDirty. The same setter arms
 * SettleLayout, which has its own flag, so neither call uses up the other's work.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaly.Platform.Ui;

/// <summary>
/// Lists what the widgets would draw, compares that with the list of the last paint, and repaints only where the
/// two differ. A widget that keeps a layer is copied from it, and only what changed is drawn into the layer.
/// </summary>
internal sealed partial class Renderer
{
    private const int MaxDamageRects = 6;

    private readonly HashSet<Item> unmatched = [];
    private List<Item> items = [];
    private List<Item> painted = [];
    private readonly List<Node> nodes = [];
    /// <summary>
    /// Start and End bound a run in the current items, End excluded, so a span means nothing once
    /// that list is swapped or cleared.
    /// </summary>
    private readonly List<(Widget Widget, int Start, int End, SKRectI Box)> spans = [];
    private List<(SKRect Box, Color Color)> paintedBackgrounds = [];
    private SKRectI paintedScreen;
    /// <summary>
    /// Starts true on its own, because the initializer of IsDirty writes the backing field without
    /// running the setter.
    /// </summary>
    private bool needsSettling = true;

    /// <summary>Something may look different from the last paint.</summary>
    public bool IsDirty
    {
        get;
        set
        {
            field = value;
            // Only ever raised here: when Paint clears IsDirty, a settling that is still due stays
            // due.
            needsSettling |= value;
            if (value)
                Changes++;
        }
    } = true;

    /// <summary>How often the picture has been marked as changed.</summary>
    public int Changes { get; private set; }

    /// <summary>Lays every canvas out and tells the widgets that moved.</summary>
    public void SettleLayout()
    {
        if (!needsSettling)
            return;
        // Cleared before the widgets are told, so that one which changes its layout in response
        // arms the next call again.
        needsSettling = false;
        foreach (var canvas in Canvas.Shown())
        {
            canvas.LayOut();
            nodes.Clear();
            canvas.CollectActive(nodes);
            foreach (var node in nodes)
            {
                if (node is Widget { IsActiveInScene: true } widget)
                    widget.ReportScreenRect(canvas);
            }
        }
    }

    public IReadOnlyList<SKRectI> Paint(App app, SKCanvas target, bool everything)
    {
        if (!IsDirty && !everything)
            return [];
        // Cleared first, so that a change made during layout or drawing still calls for another
        // paint.
        IsDirty = false;

        var screen = new SKRectI(0, 0, Screen.Width, Screen.Height);
        // Lowest depth first, since PaintBackgrounds fills them in this order and later ones cover
        // earlier ones.
        var backgrounds = Canvas.Outside<Camera>(app.Stage).OrderBy(camera => camera.Depth)
            .Select(camera => (Box: ToPixels(camera.PixelRect), Color: camera.Background)).ToList();
        items.Clear();
        spans.Clear();
        foreach (var canvas in Canvas.Shown())
        {
            canvas.LayOut();
            Collect(canvas, canvas, ToPixels(canvas.PixelRect), 1);
        }
        UpdateLayers(app, backgrounds);

        // Backgrounds are not items, so the comparison of lists would miss a change in them; it
        // damages the whole screen instead.
        bool allNew = everything || screen != paintedScreen || !backgrounds.SequenceEqual(paintedBackgrounds);
        var damage = new List<SKRectI>();
        if (allNew)
            damage.Add(screen);
        else
            AddChanges(damage, CollectionsMarshal.AsSpan(items), CollectionsMarshal.AsSpan(painted), unmatched);
        (paintedScreen, paintedBackgrounds) = (screen, backgrounds);
        // Repaint reads items and paintedBackgrounds, so the backgrounds are stored before this
        // loop and the lists swapped only after it.
        foreach (var area in damage)
            Repaint(app, target, area);
        (painted, items) = (items, painted);
        items.Clear();
        return damage;
    }

    /// <summary>From screen coordinates to whole pixels counted from the top.</summary>
    private static SKRect ToPixels(Rect rect)
    {
        // Halves all go the same way, whatever their rounding noise, so that equal widgets get equal sizes.
        const float Half = 0.51f;
        // An edge at 10.4999 and one at 10.5001 both come out as 11, where a plain half would part
        // them.
        var min = new Vector2(MathF.Floor(rect.X + Half), MathF.Floor(rect.Y + Half));
        var max = new Vector2(MathF.Floor(rect.Max.X + Half), MathF.Floor(rect.Max.Y + Half));
        // The y axis turns over here: on a screen 1080 high, a rectangle from y 100 to 150 gets
        // top 930 and bottom 980.
        return new SKRect(min.X, Screen.Height - max.Y, max.X, Screen.Height - min.Y);
    }

    private static void AddDamage(List<SKRectI> damage, SKRectI area)
    {
        // Swallows each rectangle that the area meets and searches again, because the grown area
        // may meet others. The rectangles in the list therefore never overlap.
        for (int touching; (touching = damage.FindIndex(area.IntersectsWith)) >= 0; damage.RemoveAt(touching))
            area.Union(damage[touching]);
        damage.Add(area);
        // A seventh separate rectangle collapses the list into the one rectangle around them all,
        // trading extra pixels for fewer passes over the items.
        if (damage.Count <= MaxDamageRects)
            return;
        var all = damage.Aggregate(SKRectI.Union);
        damage.Clear();
        damage.Add(all);
    }

    private void Collect(Canvas canvas, Widget widget, SKRect clip, float alpha)
    {
        alpha *= widget.Alpha;
        // Opacity multiplies down the tree, so a faint parent drops its whole branch: 0.04 within
        // 0.04 gives 0.0016, below the limit of about 0.00195.
        if (alpha < 1 / 512f)
            return;
        var box = ToPixels(canvas.ToScreen(widget.LaidBounds));
        float scale = canvas.PixelsPerUnit * widget.TotalScale;
        int start = items.Count;
        if (widget.Draws)
            Add(new Item(widget, widget.Version, null, box, clip, default, scale, alpha), widget.Ink(box, scale));
        // Narrowed only after the widget's own item was added, so the widget itself may draw
        // outside its box while its children may not.
        if (widget.ClipsChildren)
            clip = SKRect.Intersect(clip, box);

        // The shadows of all children go in before the first child, so that no shadow darkens a
        // sibling.
        var children = widget.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is Widget { Active: true, ShadowSprite: { } shadow } child)
                CollectShadow(canvas, child, shadow, clip, alpha);
        }
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is Widget { Active: true } child)
                Collect(canvas, child, clip, alpha);
        }
        // Recorded after the children, so the run takes in all below the widget, and inner spans
        // precede outer ones. The widget's own shadow stays outside, as its parent added it
        // earlier.
        if (widget.KeepsLayer && SKRect.Intersect(box, clip) is { IsEmpty: false } shown)
            spans.Add((widget, start, items.Count, SKRectI.Truncate(shown)));
    }

    private void CollectShadow(Canvas canvas, Widget widget, Sprite shadow, SKRect clip, float alpha)
    {
        var box = ToPixels(canvas.ToScreen(widget.LaidBounds));
        box.Inflate(MathF.Round(box.Width * Sprite.ShadowReach), MathF.Round(box.Height * Sprite.ShadowReach));
        // The child's own alpha is applied here because Collect has not reached the child yet.
        Add(new Item(widget, widget.Version, shadow, box, clip, default, canvas.PixelsPerUnit, alpha * widget.Alpha), box);
    }

    private void Add(Item item, SKRect ink)
    {
        // Items wholly clipped away are dropped. Ink is rounded outwards, so that partly covered
        // edge pixels count as damaged too.
        if (ink.IntersectsWith(item.Clip))
            items.Add(item with { Ink = SKRectI.Ceiling(SKRect.Intersect(ink, item.Clip), outwards: true) });
    }

    /// <summary>Adds the places of the items that are new, changed or gone.</summary>
    /// <param name="unmatched">A set to work in.</param>
    private static void AddChanges(
        List<SKRectI> damage, ReadOnlySpan<Item> now, ReadOnlySpan<Item> before, HashSet<Item> unmatched)
    {
        // Mostly the lists are equal but for a few items, and comparing them in order is quick.
        int start = 0;
        while (start < now.Length && start < before.Length && now[start] == before[start])
            start++;
        now = now[start..];
        before = before[start..];
        // Counted on what the equal start left over, so no item is matched twice. From A B C D to
        // A X C D, only B and X remain.
        int end = 0;
        while (end < now.Length && end < before.Length && now[^(end + 1)] == before[^(end + 1)])
            end++;
        now = now[..^end];
        before = before[..^end];

        // The set ignores order, so a mere change of stacking shows only through the Version that
        // OnRestacked raises.
        unmatched.Clear();
        foreach (var item in before)
            unmatched.Add(item);
        foreach (var item in now)
        {
            if (!unmatched.Remove(item))
                AddDamage(damage, item.Ink);
        }
        // What is left was painted last time and has no equal now. A moved widget thus damages
        // both its new place, above, and its old one.
        foreach (var gone in unmatched)
            AddDamage(damage, gone.Ink);
    }

    private void Repaint(App app, SKCanvas target, SKRectI area)
    {
        target.Save();
        target.ClipRect(area);
        if (!layers.Exists(layer => layer.Box.Contains(area)))
        {
            // What a layer covers would only be painted over.
            target.Save();
            foreach (var layer in layers)
                target.ClipRect(layer.Box, SKClipOperation.Difference);
            PaintBackgrounds(target, paintedBackgrounds, area);
            // Undone before the items are drawn, since those in front of a layer must be able to
            // paint over it.
            target.Restore();
        }

        for (int i = 0; i < items.Count; i++)
        {
            // A layer stands for its whole run of items: with End at 8, i becomes 7 and the loop
            // goes on with item 8.
            if (LayerAt(i) is { } layer)
            {
                layer.Show(app, target, area);
                i = layer.End - 1;
            }
            else if (items[i].Ink.IntersectsWith(area) && !IsCovered(i, area))
            {
                Draw(app, target, items[i]);
            }
        }
        target.Restore();
    }

    private static void PaintBackgrounds(SKCanvas target, List<(SKRect Box, Color Color)> backgrounds, SKRectI area)
    {
        // Needed unless a single background fills the area, as pixels between backgrounds would
        // otherwise keep their old content.
        if (!backgrounds.Exists(background => background.Box.Contains(area)))
            target.Clear(SKColors.Black);
        foreach (var (box, color) in backgrounds)
            new Painter(target, box, 1, 1).Fill(box, color);
    }

    private static void Draw(App app, SKCanvas target, Item item)
    {
        int depth = target.Save();
        target.ClipRect(item.Clip);
        app.Guard((item, target), static job => job.item.Draw(job.target));
        // Returns to the saved depth even if the widget left saves of its own open, so its clip
        // cannot leak into the next item.
        target.RestoreToCount(depth);
    }

    /// <summary>One widget, or its shadow, as it is drawn. Equal items give equal pixels.</summary>
    private readonly record struct Item(
        Widget Widget, int Version, Sprite? Shadow, SKRect Box, SKRect Clip, SKRectI Ink, float Scale, float Alpha)
    {
        /// <summary>
        /// Equal items share their widget, so this agrees with equality. A widget and its shadow
        /// collide and are told apart by comparison.
        /// </summary>
        public override int GetHashCode() => Widget.GetHashCode();

        public void Draw(SKCanvas target)
        {
            var painter = new Painter(target, Box, Scale, Alpha);
            if (Shadow is null)
                Widget.Draw(painter);
            else
                painter.Draw(Shadow, Box, Color.White);
        }
    }
}
