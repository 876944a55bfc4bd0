namespace Tessaly.Foundation.Popups;

/// <summary>The ordinary pop-up, with up to two buttons. <see cref="PopupFactory"/> makes them.</summary>
public class PopupWindow : PopupBase
{
    private readonly Choice action1;
    private readonly Choice action2;
    private bool enableTimeScale = true;

    /// <param name="content">Shown below the message.</param>
    /// <param name="longText">Sets the message as a page of text instead of centring it.</param>
    public PopupWindow(Widget? content = null, bool longText = false)
        : base(content, longText)
    {
        action1 = AddChoice("Action1Button", Theme.Primary);
        action2 = AddChoice("Action2Button", Theme.Plain);
    }

    public Button action1Button => action1.Button;

    public Button action2Button => action2.Button;

    private protected override bool GuardsBoard => true;

    /// <summary>Shows button 1 when a text is given, and appends the listener when one is given.</summary>
    public void SetAction1Callback(string? buttonText, ActionCallback? listener) => action1.Set(buttonText, listener);

    public void SetAction2Callback(string? buttonText, ActionCallback? listener) => action2.Set(buttonText, listener);

    public void SetAction1AndExitCallback(string? buttonText, ActionCallback? listener)
    {
        SetAction1Callback(buttonText, listener);
        SetExitCallback(listener);
    }

    public void SetAction2AndExitCallback(string? buttonText, ActionCallback? listener)
    {
        SetAction2Callback(buttonText, listener);
        SetExitCallback(listener);
    }

    public void SetAction1Text(string? text) => action1Button.Text = text ?? action1Button.Text;

    public void SetAction1ButtonNotInteractable() => action1Button.Interactable = false;

    public PopupWindow EnableTimeScale() => this.With(_ => enableTimeScale = true);

    /// <summary>Stops game time while the window is shown.</summary>
    public PopupWindow DisableTimeScale() => this.With(_ => enableTimeScale = false);

    public void OnClickAction1Button() => Answer(action1);

    public void OnClickAction2Button() => Answer(action2);

    public PopupWindow ShowWindow(Position pos = Position.center, Width width = Width.origianl)
    {
        Present(pos, width);
        if (!enableTimeScale)
            Time.Scale = 0;
        return this;
    }

    public override void DestroyWindow()
    {
        base.DestroyWindow();
        if (!enableTimeScale)
            (Time.Scale, enableTimeScale) = (1, true);
    }
}
