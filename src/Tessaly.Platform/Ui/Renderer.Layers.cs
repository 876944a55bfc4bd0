using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessaly.Platform.Ui;

// A board full of stones is hundreds of blended sprites. Kept in a layer, a full repaint copies it, and a move draws
// one stone into it. The widget covers its rectangle with opaque pixels, so the layer holds exactly what the screen
// shows there.
internal sealed partial class Renderer
{
    private readonly List<Layer> layers = [];

    /// <summary>Draws into each layer what changed in it, and lets go of the layers that are no longer shown.</summary>
    private void UpdateLayers(App app)
    {
        var shown = new List<Layer>(spans.Count);
        foreach (var (widget, start, end) in spans)
        {
            if (start == end || items[start] is not { Shadow: null, Alpha: >= 1 } own || own.Widget != widget
                || !widget.IsOpaque || own.Ink != SKRectI.Truncate(own.Box) || shown.Exists(layer => layer.Box.IntersectsWith(own.Ink)))
            {
                continue;
            }
            var layer = layers.Find(kept => kept.Widget == widget && kept.Box == own.Ink);
            if (layer is null)
                layer = new Layer(widget, own.Ink);
            else
                layers.Remove(layer);
            layer.Update(app, CollectionsMarshal.AsSpan(items)[start..end], start, unmatched);
            shown.Add(layer);
        }
        foreach (var gone in layers)
            gone.Dispose();
        layers.Clear();
        layers.AddRange(shown);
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

    private sealed class Layer(Widget widget, SKRectI box) : IDisposable
    {
        private List<Item> items = [];
        private List<Item> drawn = [];
        private readonly SKBitmap pixels = new(new SKImageInfo(box.Width, box.Height, SKImageInfo.PlatformColorType));
        private SKSurface? surface;
        private SKImage? image;

        public Widget Widget => widget;

        public SKRectI Box => box;

        /// <summary>Where the widget's items lie in this paint's list.</summary>
        public int Start { get; private set; }

        public int End { get; private set; }

        public void Update(App app, ReadOnlySpan<Item> span, int start, HashSet<Item> unmatched)
        {
            (Start, End) = (start, start + span.Length);
            (drawn, items) = (items, drawn);
            items.Clear();
            items.AddRange(span);
            var damage = new List<SKRectI>();
            if (surface is null)
            {
                surface = SKSurface.Create(pixels.Info, pixels.GetPixels(), pixels.RowBytes);
                surface.Canvas.Translate(-box.Left, -box.Top);
                image = SKImage.FromPixels(pixels.Info.WithAlphaType(SKAlphaType.Opaque), pixels.GetPixels(), pixels.RowBytes);
                damage.Add(box);
            }
            else
            {
                AddChanges(damage, CollectionsMarshal.AsSpan(items), CollectionsMarshal.AsSpan(drawn), unmatched);
            }
            foreach (var area in damage)
                Draw(app, SKRectI.Intersect(area, box));
        }

        /// <summary>Copies the layer into an area of the screen, with what its items paint beyond its rectangle.</summary>
        public void Show(App app, SKCanvas target, SKRectI area)
        {
            var shown = SKRectI.Intersect(area, box);
            if (!shown.IsEmpty)
            {
                var source = SKRect.Create(shown.Left - box.Left, shown.Top - box.Top, shown.Width, shown.Height);
                target.DrawImage(image, source, shown, SKSamplingOptions.Default);
            }
            foreach (var item in items)
            {
                if (box.Contains(item.Ink) || !item.Ink.IntersectsWith(area))
                    continue;
                target.Save();
                target.ClipRect(box, SKClipOperation.Difference);
                Renderer.Draw(app, target, item);
                target.Restore();
            }
        }

        public void Dispose()
        {
            image?.Dispose();
            surface?.Dispose();
            pixels.Dispose();
        }

        private void Draw(App app, SKRectI area)
        {
            if (area.IsEmpty)
                return;
            var canvas = surface!.Canvas;
            canvas.Save();
            canvas.ClipRect(area);
            foreach (var item in items)
            {
                if (item.Ink.IntersectsWith(area))
                    Renderer.Draw(app, canvas, item);
            }
            canvas.Restore();
        }
    }
}
