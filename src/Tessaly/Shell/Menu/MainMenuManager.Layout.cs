/*
 * Builds the tab bar's five tabs, each with its text key, icon and click handler, and keeps each
 * in a field. TabOf returns these same instances, and Highlight compares them with the bar's
 * children to find the selected one.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;

namespace Tessaly.Shell.Menu;

public sealed partial class MainMenuManager
{
    private const float TabInset = 12;

    private readonly MenuTab lobbyImage;
    private readonly MenuTab tsumegoImage;
    private readonly MenuTab storeImage;
    private readonly MenuTab gameRecordImage;
    private readonly MenuTab viewMoreImage;

    public MainMenuManager(MainMenuStateMachine menu)
        : base(gap: 2 * TabInset)
    {
        this.menu = menu;
        (Color, Height, Padding) = (Theme.Panel, Theme.TabBarHeight, TabInset);
        // The tabs must stay direct children of the bar, because Highlight looks for them only in
        // Children. Their order here does not matter to TabOf, which goes by field.
        this.Holding(
            lobbyImage = new MenuTab("tab_play", Icons.Stones, OnClickLobbyButton),
            tsumegoImage = new MenuTab("tab_problems", Icons.Star, OnClickTsumegoButton),
            storeImage = new MenuTab("tab_shop", Icons.Target, OnClickShopButton),
            gameRecordImage = new MenuTab("tab_games", Icons.List, OnClickGameRecordButton),
            viewMoreImage = new MenuTab("tab_more", Icons.More, OnClickViewMoreButton));
    }
}
