/*
 * Resizes one running game through a wide screen, a tall one with a notch and a useless safe area,
 * and checks the layout after each.
 */
using SkiaSharp;
using Tessaly.Foundation;
using Tessaly.Foundation.Screens;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Foundation;

public class ScreenFittingTests
{
    [Fact]
    public void TheScreenRefitsWithSideBarsWhenWideAndKeepsOutOfANotch()
    {
        using var world = new TestWorld();
        using var game = world.Launch(1080, 1920).EnterLobby();
        var root = Scenes.Find<SafeAreaRoot>()!;

        game.Resize(1600, 2000);
        // At a height of 2000 the 1080 by 1920 layout is 1125 wide, which is 0.703125 of 1600.
        // Each bar gets half the rest, 237.5 pixels, so pixel 230 is black and 245 is not.
        Assert.Equal(new Rect(0.1484375f, 0, 0.703125f, 1), MyResolManager.MainCamera!.Viewport);
        Assert.Equal(new Vector2(1080, 1920), Vector2.Round(root.Size));
        using (var picture = game.Snapshot())
            Assert.Equal((SKColors.Black, (SKColor)Theme.Background), (picture.GetPixel(230, 5), picture.GetPixel(245, 5)));

        game.Device.SafeArea = new Rect(0, 0, 1080, 2300);
        game.Resize(1080, 2400);
        Assert.Null(Scenes.Find("LetterBoxBackgroundCamera"));
        Assert.Equal(new Vector2(1080, 2300), Vector2.Round(root.Size));

        // An area that lies outside the screen is ignored, and the whole screen is used.
        game.Device.SafeArea = new Rect(5000, 0, 100, 100);
        game.Step();
        Assert.Equal(new Vector2(1080, 2400), root.Size);
    }
}
