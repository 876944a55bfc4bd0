using Tessaly.Foundation.Art;
using Tessaly.Foundation.Screens;

namespace Tessaly.Foundation.Popups;

/// <summary>
/// What all pop-ups share: title, message, exit button, the fades, and buttons of which only one ever acts.
/// </summary>
public abstract partial class PopupBase : Modal
{
    public const float FADE_IN_TIME = 0.5f;
    public const float FADE_OUT_TIME = 0.3f;

    private readonly List<Choice> choices = [];
    private readonly Choice exit;
    private bool closing;

    private protected PopupBase(Widget? content, bool longText)
    {
        Active = false;
        exitButton = new IconButton("ExitButton", Icons.Close, size: ExitButtonSize) { Style = Theme.Quiet };
        exit = Register(new Choice(exitButton, null), DestroyWindow);
        BuildLayout(content, longText);
    }

    public delegate void ActionCallback();

    public new enum Position
    {
        center,
        bottom,
    }

    public new enum Width
    {
        /// <summary>The template's own width.</summary>
        origianl,

        /// <summary>The screen's width, in the game scene only.</summary>
        full,
    }

    public enum Type
    {
        info,
        alert,
        confirm,
        disable,
    }

    public Label titleText { get; } = Theme.Heading().Hidden();

    public Label msgText { get; } = Theme.Paragraph().Hidden();

    public IconButton exitButton { get; }

    /// <summary>A button was pressed or the window was closed: it is on its way out, or stays without a choice.</summary>
    public bool IsAnswered { get; private set; }

    /// <summary>Whether a press keeps the release from reaching the board.</summary>
    private protected abstract bool GuardsBoard { get; }

    public void SetTitle(string? title)
    {
        if (title is not null)
            (titleText.Text, titleText.Active) = (title, true);
    }

    public void SetMsg(string? msg)
    {
        if (msg is not null)
            (msgText.Text, msgText.Active) = (msg, true);
    }

    public void SetExitCallback(ActionCallback? listener) => exit.Callback += listener;

    public void SetWindowColor(Color color) => internalWindow.Color = color;

    public void SetBackgroundColor(Color color) => Color = color;

    /// <summary>
    /// Hides the exit button. The window then stays, whatever is pressed, until <see cref="DestroyWindow"/>.
    /// </summary>
    public virtual void DisableExitButton() => exitButton.Active = false;

    public void OnClickExitButton() => Answer(exit);

    public virtual void DestroyWindow()
    {
        IsAnswered = true;
        if (!exitButton.Active || !IsActiveInScene)
            Destroy();
        else if (!closing)
            this.FadeTo(0, FADE_OUT_TIME, unscaled: true).OnComplete = Destroy;
        closing = true;
    }

    protected override bool IsLeaving => closing;

    protected override void OnStart()
    {
        if (exitButton.Active && !closing)
            this.FadeIn(FADE_IN_TIME, unscaled: true);
    }

    protected override void OnBackKey()
    {
        if (exitButton.Active)
            OnClickExitButton();
    }

    /// <summary>Adds a hidden button, after a hidden gap unless it is the first.</summary>
    private protected Choice AddChoice(string name, ButtonStyle style)
    {
        var space = buttonRow.Children.Count > 0 ? buttonRow.Add(new Spacer(Theme.Gap).Hidden()) : null;
        var button = buttonRow.Add(new Button { Name = name, Style = style }.Grow().Hidden());
        return Register(new Choice(button, space), () =>
        {
            if (exitButton.Active)
                DestroyWindow();
            else
                button.Interactable = false;
        });
    }

    private protected void Answer(Choice choice)
    {
        var listeners = choice.Callback;
        choices.ForEach(each => each.Callback = null);
        IsAnswered = true;
        if (!closing)
            listeners?.Invoke();
    }

    private Choice Register(Choice choice, ActionCallback closer)
    {
        if (GuardsBoard)
            choice.Callback += GameInputGuard.BlockOneFrame;
        choice.Callback += closer;
        choice.Button.Clicked += () => Answer(choice);
        choices.Add(choice);
        return choice;
    }

    /// <summary>A button and its listeners, of which the window's own closer is the first.</summary>
    private protected sealed record Choice(Button Button, Spacer? Space)
    {
        public ActionCallback? Callback { get; set; }

        public void Set(string? buttonText, ActionCallback? listener)
        {
            Callback += listener;
            if (buttonText is null)
                return;
            (Button.Text, Button.Active) = (buttonText, true);
            Button.Parent!.Active = true;
            Space?.Active = true;
        }
    }
}
