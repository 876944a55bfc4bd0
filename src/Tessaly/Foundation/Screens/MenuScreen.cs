using Tessaly.Foundation.Art;

namespace Tessaly.Foundation.Screens;

/// <summary>A state of the lobby scene. It fills the room above the tab bar.</summary>
public abstract class MenuScreen : State
{
    protected MenuScreen(string stateName) => Name = stateName;

    /// <summary>Selects the lobby tab. The tab bar sets it while it exists.</summary>
    public static Action? SelectLobbyTab { get; set; }

    /// <summary>The usual page: a title with, say, the balance at its right, and a body that takes the rest.</summary>
    protected static Column Page(string title, Widget body, params Widget[] besideTitle) => new()
    {
        new Row(gap: Theme.SmallGap) { Height = Theme.HeaderHeight, Padding = new Insets(48, 0, 40, 0) }
            .Holding([Theme.Title(title).With(label => label.Align = Anchor.Left).Grow(), .. besideTitle]),
        body.Grow(),
    };

    /// <summary>The cross beside a page's title.</summary>
    protected static IconButton CloseButton(Action onClick) =>
        new("CloseButton", Icons.Close, onClick) { Style = Theme.Quiet, Icon = { Color = Theme.QuietText } };

    /// <summary>Puts the screen at its origin and fades it in, visibly from the frame that shows it first.</summary>
    protected void FadeInMenu(bool unscaled = false)
    {
        Position = Vector2.Zero;
        this.FadeIn(InitManager.MAINMENU_FADE_IN_TIME, unscaled).FromFirstFrame();
    }

    protected virtual void OnBackKey() => SelectLobbyTab?.Invoke();

    protected override void OnUpdate()
    {
        if (BackKey.Pressed)
            OnBackKey();
    }
}
