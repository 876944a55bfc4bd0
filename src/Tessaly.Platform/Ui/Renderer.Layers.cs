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

    /// <summary>Draws into each layer what changed in it, and lets go of the layers that are no longer shown.</summary>
    private void UpdateLayers(App app, List<(SKRect Box, Color Color)> backgrounds)
    {
        var shown = new List<Layer>(spans.Count);
        foreach (var (widget, start, end, box) in spans)
        {
            var backdrop = CoversItself(widget, start, end, box) ? null : backgrounds;
            if ((backdrop is not null && !LiesOnBackground(start, box, backgrounds))
                || shown.Exists(layer => layer.Box.IntersectsWith(box)))
            {
                continue;
            }
            var layer = layers.Find(kept => kept.Widget == widget && kept.Box == box);
            if (layer is null)
                layer = new Layer(widget, box);
            else
                layers.Remove(layer);
            layer.Update(app, CollectionsMarshal.AsSpan(items)[start..end], start, backdrop, unmatched);
            shown.Add(layer);
        }
        foreach (var gone in layers)
            gone.Dispose();
        layers.Clear();
        layers.AddRange(shown);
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

        // Memory of the collector, which takes it back in full when it cleans up, where a native heap might keep it.
        private readonly byte[] pixels;

        public Layer(Widget widget, SKRectI box)
        {
            (Widget, Box) = (widget, box);
            var info = new SKImageInfo(box.Width, box.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize, pinned: true);
            var address = Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0);
            surface = SKSurface.Create(info, address, info.RowBytes);
            surface.Canvas.Translate(-box.Left, -box.Top);
            image = SKImage.FromPixels(info.WithAlphaType(SKAlphaType.Opaque), address, info.RowBytes);
        }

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
            GC.KeepAlive(pixels);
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
