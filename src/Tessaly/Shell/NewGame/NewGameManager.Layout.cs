/*
 * Lays out the screen for a new game: seven option rows, the level's description, the price, and
 * the buttons to cancel or start. The dropdowns are created without options; ListOptions fills
 * them and SelectStoredOptions then picks the stored values. Those that limit other choices or
 * change the price get a handler, which reads all the dropdowns again through Choice.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Services;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.NewGame;

public sealed partial class NewGameManager
{
    private readonly GoldBadge goldAmountText = new();
    private readonly Label infoText = new() { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Gold };
    private readonly Label levelDescText = new() { Color = Theme.QuietText, Wrap = true };
    private readonly Dropdown gameLevelDropdown;
    private readonly Dropdown gameSubLevelDropdown;
    private readonly Dropdown gameTypeDropdown;
    /// <summary>
    /// The stone, the way of play and the clock have no handler, because neither the price nor
    /// another dropdown depends on them.
    /// </summary>
    private readonly Dropdown playerStoneDropdown = new();
    private readonly Dropdown fightWayDropdown = new();
    private readonly Dropdown lineCntDropdown;
    private readonly Dropdown gameTimeDropdown = new();
    private readonly DropdownController fightWayController = new();

    public NewGameManager()
        : base(InitManager.STATE_NEW_GAME_STATE)
    {
        var body = new Column(gap: Theme.SmallGap - 2)
        {
            new OptionRow("label_engine_level", gameLevelDropdown = new(_ => OnGameLevelValueChanged())),
            new OptionRow("label_search_effort", gameSubLevelDropdown = new(_ => OnGameLevelValueChanged())),
            new OptionRow("label_game_type", gameTypeDropdown = new(_ => OnGameTypeValueChanged())),
            new OptionRow("label_player_stone", playerStoneDropdown),
            new OptionRow("label_play_way", fightWayDropdown.Holding(fightWayController)),
            new OptionRow("label_board", lineCntDropdown = new(_ => OnLineCntValueChanged())),
            new OptionRow("label_clock", gameTimeDropdown),
            new Column(gap: Theme.SmallGap, Justify.Center)
            {
                levelDescText.Sized(height: 130),
                infoText.Sized(height: 130),
            }.Padded(new Insets(Theme.LargeGap, 0)).Grow(),
            new Row(gap: Theme.Gap)
            {
                new Button("cancel", OnClickCancelButton).Sized(340),
                new Button("start", OnClickNewGameButton) { Style = Theme.LargePrimary }.Grow(),
            }.Sized(height: Theme.LargeButtonHeight),
        };
        Add(Page(Words.Of("new_game"), body.Padded(new Insets(Theme.LargeGap, 20, Theme.LargeGap, 68)), goldAmountText));
    }
}
