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
    public Vector2 UntilShown(string nameOrText) => Sight.Of(twin, nameOrText).UntilIn(real);

    public void UntilShown(Widget widget, string name) => Sight.Of(twin, widget, name).UntilIn(real);
}
