/*
 * Turns clicks on the tabs into state changes of the menu, and state changes back into the
 * highlighted tab. A click never sets the highlight itself: it calls ChangeState, and the
 * StateChanged event leads to Highlight. Screens reached by other ways are therefore highlighted
 * too.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Screens;

namespace Tessaly.Shell.Menu;

/// <summary>The tab bar. Its highlight follows the menu's state, whoever changes that.</summary>
public sealed partial class MainMenuManager : Row
{
    private readonly MainMenuStateMachine menu;

    public static MainMenuManager? Instance { get; private set; }

    public void OnClickLobbyButton()
    {
        // Must come before the state change: the lobby pops this stack when it is enabled, and a
        // leftover entry would send the player on to another screen.
        InitManager.PrevLobbySceneStateStack.Clear();
        menu.ChangeState(InitManager.STATE_LOBBY_STATE);
    }

    public void OnClickTsumegoButton() => menu.ChangeState(InitManager.STATE_TSUMEGO_MENU_STATE);

    public void OnClickShopButton() => menu.ChangeState(InitManager.STATE_SHOP_STATE);

    public void OnClickGameRecordButton() => menu.ChangeState(InitManager.STATE_GAME_RECORD_STATE);

    public void OnClickViewMoreButton() => menu.ChangeState(InitManager.STATE_VIEW_MORE_STATE);

    protected override void OnCreate() => menu.StateChanged += Highlight;

    protected override void OnStart()
    {
        Instance = this;
        MenuScreen.SelectLobbyTab = OnClickLobbyButton;
        // TabOf also gives the lobby tab for null and for states it does not list, so those too
        // start afresh in the lobby.
        if (TabOf(menu.CurrentStateName) == lobbyImage)
            OnClickLobbyButton();
    }

    /// <summary>
    /// Clears both static references, so that nothing reaches the destroyed bar through them.
    /// </summary>
    protected override void OnDestroy() => (Instance, MenuScreen.SelectLobbyTab) = (null, null);

    private void Highlight(string stateName)
    {
        foreach (var tab in Children.OfType<MenuTab>())
            tab.Selected = tab == TabOf(stateName);
    }

    /// <summary>The screens without a tab of their own belong to the tab that leads to them.</summary>
    private MenuTab TabOf(string? stateName) => stateName switch
    {
        InitManager.STATE_TSUMEGO_MENU_STATE => tsumegoImage,
        InitManager.STATE_SHOP_STATE => storeImage,
        InitManager.STATE_GAME_RECORD_STATE => gameRecordImage,
        InitManager.STATE_VIEW_MORE_STATE or InitManager.STATE_HELP_STATE => viewMoreImage,
        _ => lobbyImage,
    };
}
