/*
 * Checks layout and painting through a headless application: each test builds widgets under the
 * inherited Root, then reads their rectangles or shown lines, or examines the pixels of a Host
 * snapshot. The canvas measures 1080 by 1920 units on a screen of 540 by 960 pixels, so sizes
 * given to widgets are twice those expected on the screen. Screen rectangles count y from the
 * bottom and snapshots count it from the top, so a test that uses both has to turn one over.
 */
using SkiaSharp;

namespace Tessaly.Platform.Tests;

public class LayoutTests : PlatformTest
{
    [Fact]
    public void AnchorsAndStripsPlaceWidgetsOnTheScaledCanvas()
    {
        Widget corner = new Widget().At(Anchor.TopRight, -20, -40).Sized(100, 60), first = new Widget().Sized(200);
        Widget third = new Widget().Grow(), twoThirds = new Widget().Grow(2).Sized(height: 40);
        Root.Holding(
            corner, new Row(gap: 20) { first, new Widget().Sized(500).Hidden(), third, twoThirds }.DockBottom(100));

        // The right edge is (1080 - 20) / 2 = 530 and the top edge (1920 - 40) / 2 = 940; taking
        // off 50 by 30 pixels gives 480 and 910.
        Assert.Equal(new Rect(480, 910, 50, 30), corner.ScreenRect);
        Assert.Equal(new Rect(0, 0, 100, 50), first.ScreenRect);
        // The hidden widget takes neither width nor a gap. That leaves 1080 - 200 - 2 * 20 = 840
        // units to share as 280 and 560, or 140 and 280 pixels.
        Assert.Equal(new Rect(110, 0, 140, 50), third.ScreenRect);
        // Its own height of 20 pixels is centred in the 50 of the row, hence y = 15.
        Assert.Equal(new Rect(260, 15, 280, 20), twoThirds.ScreenRect);
    }

    /// <summary>
    /// Latin and Korean break at spaces. Japanese breaks between characters, but a full stop may
    /// not begin a line, so the character before it moves down too. Empty lines are kept, and angle
    /// brackets that hold no colour tag stay as text.
    /// </summary>
    [Theory]
    [InlineData("one two three", 3.9f, "one two|three")]
    [InlineData("a\n\nb", 9, "a||b")]
    [InlineData("黒の番です。白の番", 5.2f, "黒の番で|す。白の番")]
    [InlineData("흑이 둘 차례입니다", 5.2f, "흑이 둘|차례입니다")]
    [InlineData("<color=#FF0000FF>red</color> <2.0.4>", 20, "red <2.0.4>")]
    public void LabelsWrapAsTheirScriptDoes(string text, float widthInFontSizes, string lines)
    {
        var label =
            Root.Add(new Label(text) { Wrap = true, Align = Anchor.Left, FontSize = 40, Width = 40 * widthInFontSizes });
        Assert.Equal(lines, string.Join('|', label.ShownLines));
    }

    /// <summary>
    /// In the first case the break after the comma gives lines of 4 and 6 characters, still two. In
    /// the second it would leave 8 characters where 7.2 fit and so need a third line; the text is
    /// split 5 and 5 instead.
    /// </summary>
    [Theory]
    [InlineData("黒の番、白は待ちます", 7.2f, "黒の番、|白は待ちます")]
    [InlineData("黒、白の番になります", 7.2f, "黒、白の番|になります")]
    public void CentredLabelsBreakBetweenClausesIfThatTakesNoMoreLines(string text, float widthInFontSizes, string lines)
    {
        var label = Root.Add(new Label(text) { Wrap = true, FontSize = 40, Width = 40 * widthInFontSizes });
        Assert.Equal(lines, string.Join('|', label.ShownLines));
    }

    [Fact]
    public void ALabelThatDoesNotFitShrinksInsideItsBoxAndObeysColourTags()
    {
        var label = Root.Add(new Label("far too <color=#FF0000>long</color> for this") { FontSize = 80 }.Sized(400, 100));
        using var picture = Host.Snapshot();
        // Lists in rising order the columns with ink. The box is 200 by 50 pixels around the
        // centre (270, 480), so it covers rows 455 to 504 and columns 170 to 370.
        var inked = Enumerable.Range(0, picture.Width)
            .Where(x => Enumerable.Range(455, 50).Any(y => picture.GetPixel(x, y).Red > 0))
            .ToList();

        Assert.InRange(label.ShownFontSize, 30, 70);
        // Ink must start and end within 15 pixels of the box's sides: the text may not spill over,
        // nor shrink much further than the width demands.
        Assert.InRange(inked[0], 170, 185);
        Assert.InRange(inked[^1], 355, 370);
        Assert.Contains(picture.Pixels, pixel => pixel is { Red: > 200, Green: 0 });
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0.45f, 1)]
    [InlineData(1, 0.6f)]
    [InlineData(0.45f, 0.6f)]
    public void ASpriteShowsTheSamePixelsWhateverItsClearMargins(float alpha, float tint)
    {
        static void Disc(SKCanvas canvas, SKSize size)
        {
            var centre = new SKPoint(size.Width / 2, size.Height / 2);
            using var shader = SKShader.CreateRadialGradient(
                centre - new SKPoint(10, 10), size.Width / 2, [SKColors.White, SKColors.DarkSlateGray], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shader };
            canvas.DrawCircle(centre, size.Width * 0.3f, paint);
        }

        // A faint dot in each corner leaves the framed sprite no clear margin.
        var bare = new Sprite("bare", Disc);
        var framed = new Sprite("framed", (canvas, size) =>
        {
            Disc(canvas, size);
            // An alpha of 1 in 255 is barely visible but not clear, and dots at two opposite
            // corners stretch the drawn bounds over the whole sprite.
            using var faint = new SKPaint { Color = SKColors.White.WithAlpha(1) };
            canvas.DrawRect(0, 0, 1, 1, faint);
            canvas.DrawRect(size.Width - 1, size.Height - 1, 1, 1, faint);
        });
        Host.App.Stage.Add(new Camera { Background = Color.FromHex(0x1F2A33) });
        var color = new Color(tint, tint, tint, alpha);
        var shown = new[] { bare, framed }
            .Select((sprite, i) => Root.Add(new Image(sprite) { Color = color }.At(Anchor.Center, (i * 300) - 150).Square(200)))
            .ToList();
        using var picture = Host.Snapshot();

        var (left, right) = (shown[0].ScreenRect, shown[1].ScreenRect);
        // Turns the rectangle over for the snapshot's downward y and drops 2 pixels on each side,
        // which keeps the faint dots and the edges out of the comparison.
        var inner = SKRectI.Round(SKRect.Create(left.X + 2, Screen.Height - left.Max.Y + 2, left.Width - 4, left.Height - 4));
        // The images stand 300 units apart, which is 150 pixels.
        int offset = (int)MathF.Round(right.X - left.X);
        var differing = from y in Enumerable.Range(inner.Top, inner.Height)
                        from x in Enumerable.Range(inner.Left, inner.Width)
                        where picture.GetPixel(x, y) != picture.GetPixel(x + offset, y)
                        select (x, y);
        Assert.Empty(differing);
        // Guards against two equally empty pictures: the disc's centre must differ from the
        // background.
        Assert.NotEqual(picture.GetPixel(inner.MidX, inner.MidY), picture.GetPixel(0, 0));
    }

    [Fact]
    public void OnlyChangesAreRepaintedAndTheResultIsThatOfAFullRepaint()
    {
        // The fixed seed repeats the same changes on each run, so the number in a failure message
        // leads back to the same step.
        var random = new Random(7);
        var shadow = new Sprite("shadow", (canvas, _) => canvas.Clear(SKColors.Gray.WithAlpha(160)));
        var sprite = new Sprite("square", (canvas, _) => canvas.Clear(SKColors.Teal)) { Shadow = shadow };
        var wood = new Sprite("wood", (canvas, _) => canvas.Clear(SKColors.Olive)) { Opaque = true };
        Host.App.Stage.Add(new Camera { Background = new Color(0.1f, 0.1f, 0.2f) });
        var strip = Host.App.Stage.Add(new Camera { Background = new Color(0.3f, 0.1f, 0.1f), Depth = 1 });

        // Layers: an opaque board, and a shelf that lies on the background. Their widgets may reach beyond them or
        // come to lie beneath them, the board may stop being opaque and a second background may cross them.
        Widget board = new Image(wood) { KeepsLayer = true }, shelf = new Widget { KeepsLayer = true };
        Widget[] widgets =
        [
            new Label("Wj") { Fit = false }, new Label("fits"), new Image(sprite), new Button("ok"),
            new Panel(Color.White), board, shelf, new Image(sprite), new Label("on"), new Button("go"),
        ];
        Root.Holding(widgets.Select(widget => widget.At(Anchor.Center).Square(90)));
        // Moves three of the widgets from Root into the two layers, so that changes inside a layer
        // are tried as well.
        board.Square(200).Holding(widgets[7], widgets[8]);
        shelf.Sized(200, 150).Holding(widgets[9]).Position = new Vector2(0, 250);
        Host.Paint();
        Host.Step(5);
        // Once the first frames have settled, a paint without a change must report no damaged
        // area.
        Assert.Empty(Host.Paint());

        for (int i = 0; i < 150; i++)
        {
            var widget = widgets[random.Next(widgets.Length)];
            bool cameraMoved = false;
            // The actions are built anew in each round because they capture that round's widget
            // and flag; only the chosen one runs. Board and shelf go to Root alone, since adding
            // one to itself or to the other could close a circle of parents.
            Action[] changes =
            [
                () => widget.Position = new Vector2(random.Next(-99, 99), random.Next(-99, 99)),
                () => widget.Active = !widget.Active,
                () => widget.Alpha = random.NextSingle() < 0.5f ? 1 : random.NextSingle(),
                () => (widget as Label)?.Text = new string('W', random.Next(5)),
                () => Root.Add(widget),
                () => (widget == board || widget == shelf ? Root : random.Next(2) == 0 ? board : shelf).Add(widget),
                () => (strip.Viewport, cameraMoved) = (new Rect(0, random.NextSingle() * 0.8f, 1, 0.2f), true),
            ];
            changes[random.Next(changes.Length)]();
            Host.Step();

            var damage = Host.Paint();
            // A change to a widget may damage only areas lower than 250 of the 960 rows; moving
            // the second camera is exempt.
            Assert.All(damage, area => Assert.True(cameraMoved || area.Height < 250));
            // The patched picture must be taken before the full repaint, which would otherwise be
            // compared with itself.
            using var patched = Host.Snapshot();
            Host.Paint(everything: true);
            using var whole = Host.Snapshot();
            Assert.True(whole.GetPixelSpan().SequenceEqual(patched.GetPixelSpan()), $"after change {i}");

            // Now and then, against a picture drawn without the layers, which they then draw anew.
            if (i % 5 != 4)
                continue;
            (board.KeepsLayer, shelf.KeepsLayer) = (false, false);
            Host.Paint(everything: true);
            using var unlayered = Host.Snapshot();
            (board.KeepsLayer, shelf.KeepsLayer) = (true, true);
            Assert.True(unlayered.GetPixelSpan().SequenceEqual(patched.GetPixelSpan()), $"layered, after change {i}");
        }
    }
}
