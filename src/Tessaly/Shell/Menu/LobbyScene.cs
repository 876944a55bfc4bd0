/*
 * Builds the main menu by putting one instance of each screen into a state machine and setting the
 * tab bar below it.
 */
using Tessaly.Shell.Help;
using Tessaly.Shell.Lobby;
using Tessaly.Shell.More;
using Tessaly.Shell.NewGame;
using Tessaly.Shell.Records;
using Tessaly.Shell.Shop;
using Tessaly.Tsumego;
using Tessaly.Tsumego.Ranks;

namespace Tessaly.Shell.Menu;

/// <summary>The main menu: one screen at a time, above the tab bar.</summary>
public sealed class LobbyScene : Column
{
    public LobbyScene()
    {
        var menu = new MainMenuStateMachine
        {
            new LobbyManager(),
            new TsumegoMenuManager(),
            new TsumegoListManager(),
            new NewGameManager(),
            new GameRecordManager(),
            new ShopManager(),
            new ViewMoreManager(),
            new HelpManager(),
        };
        // The tab bar gets the same machine that holds the screens, since it both changes the
        // state and listens for changes.
        this.Holding(menu.Grow(), new MainMenuManager(menu));
    }
}
