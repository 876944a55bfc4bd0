using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaly.Platform.Ui;

// A board full of stones is hundreds of blended sprites, and a row of buttons is dozens of smoothed corners and tinted
// icons. Kept in a layer, a full repaint copies them, and a move draws one stone again. A layer holds exactly what the
// screen shows in its rectangle: either its widget covers the rectangle with opaque pixels, or nothing lies beneath it
// but an opaque background, which the layer then starts with.
internal sealed partial class Renderer
{
    private readonly List<Layer> layers = [];

    // The memory of layers that are gone, for those of the next screen with any. Making it anew each time would
    // leave the process larger after every screen.
    private readonly List<byte[]> spareMemory = [];

    /// <summary>Draws into each layer what changed in it, and lets go of the layers that are no longer shown.</summary>
    private void UpdateLayers(App app, List<(SKRect Box, Color Color)> backgrounds)
    {
        var wanted = new List<(Widget Widget, int Start, int End, SKRectI Box, bool Opaque)>(spans.Count);
        foreach (var (widget, start, end, box) in spans)
        {
            bool opaque = CoversItself(widget, start, end, box);
            if ((opaque || LiesOnBackground(start, box, backgrounds)) && !wanted.Exists(other => other.Box.IntersectsWith(box)))
                wanted.Add((widget, start, end, box, opaque));
        }

        var kept = new List<Layer>(wanted.Count);
        foreach (var layer in layers)
        {
            if (wanted.Exists(want => want.Widget == layer.Widget && want.Box == layer.Box))
            {
                kept.Add(layer);
                continue;
            }
            layer.Dispose();
            spareMemory.Add(layer.Memory);
        }
        layers.Clear();
        foreach (var (widget, start, end, box, opaque) in wanted)
        {
            var layer = kept.Find(old => old.Widget == widget && old.Box == box) ?? new Layer(widget, box, TakeMemory);
            layer.Update(app, CollectionsMarshal.AsSpan(items)[start..end], start, opaque ? null : backgrounds, unmatched);
            layers.Add(layer);
        }
        if (layers.Count > 0)
            spareMemory.Clear();
    }

    private byte[] TakeMemory(int bytes)
    {
        var fitting = spareMemory.Where(memory => memory.Length >= bytes).MinBy(memory => memory.Length);
        if (fitting is null)
            return GC.AllocateUninitializedArray<byte>(bytes, pinned: true);
        spareMemory.Remove(fitting);
        return fitting;
    }

    private bool CoversItself(Widget widget, int start, int end, SKRectI box) =>
        start < end && items[start] is { Shadow: null, Alpha: >= 1 } own && own.Widget == widget && widget.IsOpaque
        && own.Ink == box;

    /// <summary>Whether only an opaque background lies beneath a rectangle, or none of the items before a layer's.</summary>
    private bool LiesOnBackground(int start, SKRectI box, List<(SKRect Box, Color Color)> backgrounds)
    {
        if (!backgrounds.Exists(background => background.Color.A >= 1 && background.Box.Contains(box)))
            return false;
        for (int i = 0; i < start; i++)
        {
            if (items[i].Ink.IntersectsWith(box))
                return false;
        }
        return true;
    }

    private Layer? LayerAt(int start)
    {
        foreach (var layer in layers)
        {
            if (layer.Start == start)
                return layer;
        }
        return null;
    }

    /// <summary>Whether a layer later on hides all that an item would paint in an area.</summary>
    private bool IsCovered(int index, SKRectI area)
    {
        var ink = SKRectI.Intersect(items[index].Ink, area);
        foreach (var layer in layers)
        {
            if (layer.Start > index && layer.Box.Contains(ink))
                return true;
        }
        return false;
    }

    private sealed class Layer : IDisposable
    {
        private readonly SKSurface surface;
        private readonly SKImage image;
        private List<Item> items = [];
        private List<Item> drawn = [];
        private List<(SKRect Box, Color Color)>? backdrop;
        private bool isNew = true;

        public Layer(Widget widget, SKRectI box, Func<int, byte[]> takeMemory)
        {
            (Widget, Box) = (widget, box);
            var info = new SKImageInfo(box.Width, box.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            Memory = takeMemory(info.BytesSize);
            var address = Marshal.UnsafeAddrOfPinnedArrayElement(Memory, 0);
            surface = SKSurface.Create(info, address, info.RowBytes);
            surface.Canvas.Translate(-box.Left, -box.Top);
            image = SKImage.FromPixels(info.WithAlphaType(SKAlphaType.Opaque), address, info.RowBytes);
        }

        /// <summary>The pixels: pinned memory of the collector, for it to take back in full when it is let go.</summary>
        public byte[] Memory { get; }

        public Widget Widget { get; }

        public SKRectI Box { get; }

        /// <summary>Where the widget's items lie in this paint's list.</summary>
        public int Start { get; private set; }

        public int End { get; private set; }

        /// <param name="backgrounds">What the layer starts with; null when its widget covers it.</param>
        public void Update(
            App app, ReadOnlySpan<Item> span, int start, List<(SKRect Box, Color Color)>? backgrounds,
            HashSet<Item> unmatched)
        {
            (Start, End) = (start, start + span.Length);
            (drawn, items) = (items, drawn);
            items.Clear();
            items.AddRange(span);
            bool sameBackdrop = backgrounds is null ? backdrop is null : backdrop?.SequenceEqual(backgrounds) == true;
            backdrop = backgrounds;
            var damage = new List<SKRectI>();
            if (isNew || !sameBackdrop)
                damage.Add(Box);
            else
                AddChanges(damage, CollectionsMarshal.AsSpan(items), CollectionsMarshal.AsSpan(drawn), unmatched);
            isNew = false;
            foreach (var area in damage)
                Draw(app, SKRectI.Intersect(area, Box));
        }

        /// <summary>Copies the layer into an area of the screen, with what its items paint beyond its rectangle.</summary>
        public void Show(App app, SKCanvas target, SKRectI area)
        {
            var shown = SKRectI.Intersect(area, Box);
            if (!shown.IsEmpty)
            {
                var source = SKRect.Create(shown.Left - Box.Left, shown.Top - Box.Top, shown.Width, shown.Height);
                target.DrawImage(image, source, shown, SKSamplingOptions.Default);
            }
            foreach (var item in items)
            {
                if (Box.Contains(item.Ink) || !item.Ink.IntersectsWith(area))
                    continue;
                target.Save();
                target.ClipRect(Box, SKClipOperation.Difference);
                Renderer.Draw(app, target, item);
                target.Restore();
            }
        }

        public void Dispose()
        {
            image.Dispose();
            surface.Dispose();
        }

        private void Draw(App app, SKRectI area)
        {
            if (area.IsEmpty)
                return;
            var canvas = surface.Canvas;
            canvas.Save();
            canvas.ClipRect(area);
            if (backdrop is not null)
                PaintBackgrounds(canvas, backdrop, area);
            foreach (var item in items)
            {
                if (item.Ink.IntersectsWith(area))
                    Renderer.Draw(app, canvas, item);
            }
            canvas.Restore();
        }
    }
}
