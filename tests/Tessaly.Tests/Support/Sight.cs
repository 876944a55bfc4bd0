using SkiaSharp;

namespace Tessaly.Tests.Support;

/// <summary>
/// Where a widget is and how it looks under the mouse, taken from the headless game to be recognised in the real
/// window. A control lights up only when nothing covers it, not even a pop-up that has all but faded.
/// </summary>
public sealed record Sight(string Name, Vector2 Point, SKRectI Area, SKColor[] Pixels)
{
    public static Sight Of(TestGame game, string nameOrText) => Of(game, game.UntilReachable(nameOrText), nameOrText);

    public static Sight Of(TestGame game, Widget widget, string name)
    {
        var rect = widget.ScreenRect;
        game.Send(new InputEvent.MouseMove(rect.Center));
        game.Pass(1);

        // The corners show what lies behind, which may differ.
        var area = SKRectI.Round(SKRect.Create(rect.X, Screen.Height - rect.Max.Y, rect.Width, rect.Height));
        area.Inflate(-area.Height / 6, -area.Height / 6);
        using var picture = game.Snapshot();
        var pixels = Enumerable.Range(area.Top, area.Height)
            .SelectMany(y => Enumerable.Range(area.Left, area.Width).Select(x => picture.GetPixel(x, y)));
        return new Sight(name, rect.Center, area, [.. pixels]);
    }

    public bool IsIn(RealGame real) => real.Read(Area).SequenceEqual(Pixels);

    /// <summary>Points at it in the real window, and waits until it shows.</summary>
    public Vector2 UntilIn(RealGame real)
    {
        real.Point(Point);
        RealGame.Until(() => IsIn(real), $"the window shows \"{Name}\"");
        return Point;
    }
}
