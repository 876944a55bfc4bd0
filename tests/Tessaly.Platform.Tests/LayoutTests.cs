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

        Assert.Equal(new Rect(480, 910, 50, 30), corner.ScreenRect);
        Assert.Equal(new Rect(0, 0, 100, 50), first.ScreenRect);
        Assert.Equal(new Rect(110, 0, 140, 50), third.ScreenRect);
        Assert.Equal(new Rect(260, 15, 280, 20), twoThirds.ScreenRect);
    }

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
        var inked = Enumerable.Range(0, picture.Width)
            .Where(x => Enumerable.Range(455, 50).Any(y => picture.GetPixel(x, y).Red > 0))
            .ToList();

        Assert.InRange(label.ShownFontSize, 30, 70);
        Assert.InRange(inked[0], 170, 185);
        Assert.InRange(inked[^1], 355, 370);
        Assert.Contains(picture.Pixels, pixel => pixel is { Red: > 200, Green: 0 });
    }

    [Fact]
    public void OnlyChangesAreRepaintedAndTheResultIsThatOfAFullRepaint()
    {
        var random = new Random(7);
        var shadow = new Sprite("shadow", (canvas, _) => canvas.Clear(SKColors.Gray.WithAlpha(160)));
        var sprite = new Sprite("square", (canvas, _) => canvas.Clear(SKColors.Teal)) { Shadow = shadow };
        var wood = new Sprite("wood", (canvas, _) => canvas.Clear(SKColors.Olive)) { Opaque = true };

        // What lies on the layered board may reach beyond it, and the board may stop being opaque.
        var board = new Image(wood) { KeepsLayer = true };
        Widget[] widgets =
        [
            new Label("Wj") { Fit = false }, new Label("fits"), new Image(sprite), new Button("ok"),
            new Panel(Color.White), board, new Image(sprite), new Label("on"),
        ];
        Root.Holding(widgets.Select(widget => widget.At(Anchor.Center).Square(90)));
        board.Square(200).Holding(widgets[6], widgets[7]);
        Host.Paint();
        Host.Step(5);
        Assert.Empty(Host.Paint());

        for (int i = 0; i < 80; i++)
        {
            var widget = widgets[random.Next(widgets.Length)];
            Action[] changes =
            [
                () => widget.Position = new Vector2(random.Next(-99, 99), random.Next(-99, 99)),
                () => widget.Active = !widget.Active,
                () => widget.Alpha = random.NextSingle() < 0.5f ? 1 : random.NextSingle(),
                () => (widget as Label)?.Text = new string('W', random.Next(5)),
                () => Root.Add(widget),
                () => (widget == board ? Root : (Widget)board).Add(widget),
            ];
            changes[random.Next(changes.Length)]();
            Host.Step();

            Assert.All(Host.Paint(), area => Assert.True(area.Height < 250));
            using var patched = Host.Snapshot();
            Host.Paint(everything: true);
            using var whole = Host.Snapshot();
            board.KeepsLayer = false;
            Host.Paint(everything: true);
            using var unlayered = Host.Snapshot();
            board.KeepsLayer = true;
            Assert.True(whole.GetPixelSpan().SequenceEqual(patched.GetPixelSpan()), $"after change {i}");
            Assert.True(unlayered.GetPixelSpan().SequenceEqual(patched.GetPixelSpan()), $"layered, after change {i}");
        }
    }
}
