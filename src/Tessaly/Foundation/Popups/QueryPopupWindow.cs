/*
 * Offers up to four choices and stops game time from ShowWindow until DestroyWindow. Callers give
 * a text to each choice they need, which reveals its button, and then show the window. Presses go
 * through Answer, which clears the listeners of all choices before it runs those of the pressed
 * one. DisableExitButton has to come before ShowWindow if game time is to keep running.
 */
namespace Tessaly.Foundation.Popups;

/// <summary>A pop-up with up to three choices and a cancel button. It stops game time while it is shown.</summary>
public sealed class QueryPopupWindow : PopupBase
{
    private readonly Choice action11;
    private readonly Choice action12;
    private readonly Choice action13;
    private readonly Choice action2;
    private bool disableTimeScale = true;

    public QueryPopupWindow()
        : base(null, longText: false)
    {
        var compact = Theme.Plain with { FontSize = Theme.NoteSize };
        // The order of these calls is the order of the buttons in the row.
        action11 = AddChoice("Action11Button", compact with { Fill = Theme.Accent, Bold = true });
        action12 = AddChoice("Action12Button", compact with { Fill = Theme.Selected });
        action13 = AddChoice("Action13Button", compact with { Fill = Theme.Selected });
        action2 = AddChoice("Action2Button", compact);

        // Four buttons are narrow, and the Japanese word would be cut in two.
        action2.Button.Label.Wrap = false;
    }

    /// <summary>
    /// The base constructor already reads this through Register, before the constructor body here
    /// runs, so it must not depend on anything set there.
    /// </summary>
    private protected override bool GuardsBoard => false;

    public void SetAction11Callback(string? buttonText, ActionCallback? listener) => action11.Set(buttonText, listener);

    public void SetAction12Callback(string? buttonText, ActionCallback? listener) => action12.Set(buttonText, listener);

    public void SetAction13Callback(string? buttonText, ActionCallback? listener) => action13.Set(buttonText, listener);

    public void SetAction2Callback(string? buttonText, ActionCallback? listener) => action2.Set(buttonText, listener);

    public void OnClickAction11Button() => Answer(action11);

    public void OnClickAction12Button() => Answer(action12);

    public void OnClickAction13Button() => Answer(action13);

    public void OnClickAction2Button() => Answer(action2);

    public override void DisableExitButton()
    {
        base.DisableExitButton();
        disableTimeScale = false;
    }

    public QueryPopupWindow ShowWindow(Position pos = Position.center, Width width = Width.origianl)
    {
        Present(pos, width);
        if (disableTimeScale)
            Time.Scale = 0;
        return this;
    }

    public override void DestroyWindow()
    {
        base.DestroyWindow();
        // Time runs again at once, without waiting for the fade-out that the base call may have
        // started.
        Time.Scale = 1;
    }
}
