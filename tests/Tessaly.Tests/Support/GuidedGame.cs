using SkiaSharp;

namespace Tessaly.Tests.Support;

/// <summary>
/// Drives the real program from outside. Nothing can be asked of another process but its pixels, so a headless twin
/// takes the same clicks and says where each control is and what it looks like; the real one is clicked once it
/// shows exactly that.
/// </summary>
public sealed class GuidedGame(RealGame real, TestGame twin)
{
    public void Click(string nameOrText) => Click(UntilShown(nameOrText));

    /// <summary>Clicks in both without looking first, as on something that blinks.</summary>
    public void Click(Vector2 screenPoint)
    {
        real.Click(screenPoint);
        twin.Click(screenPoint);
    }

    public void Choose(string dropdownName, string optionText)
    {
        Click(dropdownName);
        Click(optionText);
    }

    /// <summary>Waits until the window shows a control, enabled and uncovered, and gives its middle.</summary>
    public Vector2 UntilShown(string nameOrText) => UntilShown(twin.UntilReachable(nameOrText), nameOrText);

    public Vector2 UntilShown(Widget widget, string what)
    {
        // A control lights up under the mouse only when nothing covers it, not even a pop-up that has all but faded.
        var rect = widget.ScreenRect;
        real.Point(rect.Center);
        twin.Send(new InputEvent.MouseMove(rect.Center));
        twin.Pass(1);

        var area = SKRectI.Round(SKRect.Create(rect.X, Screen.Height - rect.Max.Y, rect.Width, rect.Height));

        // The corners show what lies behind, which may differ.
        area.Inflate(-area.Height / 6, -area.Height / 6);
        using var picture = twin.Snapshot();
        var expected = Enumerable.Range(area.Top, area.Height)
            .SelectMany(y => Enumerable.Range(area.Left, area.Width).Select(x => picture.GetPixel(x, y)))
            .ToArray();
        RealGame.Until(() => real.Read(area).SequenceEqual(expected), $"the window shows \"{what}\"");
        return rect.Center;
    }
}
