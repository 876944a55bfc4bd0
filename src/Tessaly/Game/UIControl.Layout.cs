/*
 * Lays out the game screen and holds the widgets that the game's states switch and fill. The
 * constructor makes the buttons first, wired to the manager's click handlers, and then adds one
 * column that takes them in as children. BuildHeader and BuildTools supply its two composite rows
 * and rely on the buttons and the board being set. The labels, images and sliders come from
 * initialisers, which run before the constructor's body, so they are ready by then.
 */
using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Screens;
using Tessaly.Services;

namespace Tessaly.Game;

public sealed partial class UIControl
{
    private const float HeaderHeight = 186;
    /// <summary>
    /// Both cards share this width, which keeps the growing column between them in the middle of
    /// the header.
    /// </summary>
    private const float CardWidth = 324;
    private const float BadgeSize = 84;
    /// <summary>
    /// The clock splits this height by 0.55 and 0.45, into 41.8 and 34.2. The two factors must add
    /// up to 1 for the names to stay level.
    /// </summary>
    private const float DetailHeight = 76;
    /// <summary>
    /// Has to hold the toggles, the slider and the step buttons on top of each other: 96 and 56
    /// leave 132 for the steps, before any padding.
    /// </summary>
    private const float ToolsHeight = 284;
    private const float ToggleRowHeight = 96;
    private const float SliderHeight = 56;
    private const float GoldWidth = 160;
    private const float ResultWidth = 420;
    /// <summary>
    /// The upper end of the auto-play slider, which moves in whole seconds from 1 up to this.
    /// </summary>
    private const int LongestAutoPlayInterval = 10;

    private readonly GoldBadge goldBadge = new(compact: true) { Width = GoldWidth, Margin = new Insets(8, 0) };
    /// <summary>
    /// Starts hidden and gets its children in BuildTools. ShowNavigation swaps it with the drop
    /// button, which lies in the same fixed-height area, so the swap does not move the board.
    /// </summary>
    private readonly Column navigation = new Column().Hidden();
    /// <summary>
    /// Holds the interval's text and slider. It stays hidden until ShowReviewControls turns it on.
    /// </summary>
    private readonly Column autoPlayInterval = new Column(justify: Justify.Center).Hidden();

    /// <summary>
    /// The board and the manager are stored first because BuildHeader reads the board property. The
    /// buttons must be made before the column at the end, as a property not yet assigned would be
    /// passed into the tree as null.
    /// </summary>
    public UIControl(Board board, GameManager manager)
        : base(board, manager.OnClickDropStoneButton)
    {
        (this.board, gameManager) = (board, manager);

        queryNextPosBtn = new Button("find_best_drop_variation", manager.OnClickQueryNextPosButton);
        midCountingBtn = new Button("mid_counting", manager.OnClickMidCountingButton);
        fakePlayBtn = new Button("fake_play", manager.OnClickFakePlayButton);
        moveBackBtn = new Button("move_back", manager.OnClickMoveBackButton);
        endCountingBtn = new Button("end_counting", manager.OnClickEndCountingButton);
        exitGameBtn = new Button("leave", manager.OnClickGameQuitButton);

        playNaviFastPrevButton =
            new IconButton("FastPrevButton", Icons.FastPrevious, manager.OnClickPlayNaivFastPrevButton);
        playNaviPrevButton = new IconButton("PrevButton", Icons.Previous, manager.OnClickPlayNaivPrevButton);
        playNaviNextButton = new IconButton("NextButton", Icons.Next, manager.OnClickPlayNaivNextButton);
        playNaviFastNextButton = new IconButton("FastNextButton", Icons.FastNext, manager.OnClickPlayNaivFastNextButton);
        // Hidden here, so that a game's step row shows four buttons until ShowReviewControls adds
        // this one.
        playNaviAutoNextButton = new IconButton("AutoPlayButton", Icons.Play, manager.OnClickPlayAutoNextButton).Hidden();

        removeBannerBtn = new IconButton("RemoveBannerButton", Icons.Close, manager.OnClickRemoveBannerButton);
        (removeBannerBtn.Style, removeBannerBtn.Icon.Color) = (Theme.Card with { Corner = 0 }, Theme.QuietText);
        // This toggle and the next are kept in properties because other methods reach for them
        // later: SuspendWinRate dims the one, ShowReviewControls hides the other. The sound and
        // gold toggles are made on the spot in BuildTools.
        winRateOnOffBtn = OptionToggle(WinRateToggle, OnClickPlayerWinRateOnOff);
        touchDropBtn = OptionToggle(TouchDropToggle, OnClickTouchDropOnOff);

        // Top to bottom: the banner's close button, header, board, tools and two rows of actions.
        // The header and the tools have set heights, and the spacers take up what is left over.
        Add(new Column
        {
            // The button keeps the banner's strip free. When it goes, the gaps share the room.
            removeBannerBtn.Square(Theme.BannerHeight).Aligned(Anchor.Right),
            new Spacer(),
            BuildHeader(),
            board,
            new Spacer(),
            new Widget { KeepsLayer = true }.Holding(BuildTools(), dropBtn).Sized(height: ToolsHeight)
                .Padded(new Insets(Theme.Gap, 6, Theme.Gap, Theme.SmallGap)),
            new Spacer().Grow(0.75f),
            new Column(gap: Theme.SmallGap) { KeepsLayer = true }.Holding(
                ButtonRow(queryNextPosBtn, midCountingBtn, fakePlayBtn),
                ButtonRow(moveBackBtn, endCountingBtn, exitGameBtn)).Padded(new Insets(Theme.Gap, 0, Theme.Gap, Theme.Gap)),
        });
    }

    public Label turnSeqText { get; } = Theme.Heading();

    public Label playWayText { get; } = SmallPrint();

    public Label playerWinRateText { get; } = new() { FontSize = Theme.NoteSize };

    public Label gameLevelText { get; } = SmallPrint();

    /// <summary>
    /// Wraps because it is confined to ResultWidth, and is hidden until a review shows it.
    /// </summary>
    public Label gameResultText { get; } = new Label { Bold = true, Color = Theme.Gold, Wrap = true }.Hidden();

    public Label goldAmountText => goldBadge.Amount;

    /// <summary>
    /// The label inside the button, so that setting its text renames the button itself, as a review
    /// does.
    /// </summary>
    public Label endCountingButtonText => endCountingBtn.Label;

    public Label playerWinRateButtonText => winRateOnOffBtn.Label;

    public Image playerStoneImage { get; } = new();

    public Image enemyStoneImage { get; } = new();

    public Label playerDeadStoneCntText { get; } = Theme.Heading();

    public Label enemyDeadStoneCntText { get; } = Theme.Heading();

    public Button queryNextPosBtn { get; }

    public Button midCountingBtn { get; }

    public Button fakePlayBtn { get; }

    public Button moveBackBtn { get; }

    public Button endCountingBtn { get; }

    public Button exitGameBtn { get; }

    public IconButton removeBannerBtn { get; }

    public Button winRateOnOffBtn { get; }

    public Button touchDropBtn { get; }

    /// <summary>
    /// Its value is an index into the stone list, hence the whole numbers. SetNavigation sets the
    /// range, whose lower end can be -1 for the position before the first stone.
    /// </summary>
    public Slider playNaviSlider { get; } = new() { Name = "PlayNaviSlider", WholeNumbers = true, Height = SliderHeight };

    public IconButton playNaviFastPrevButton { get; }

    public IconButton playNaviPrevButton { get; }

    public IconButton playNaviNextButton { get; }

    public IconButton playNaviFastNextButton { get; }

    public IconButton playNaviAutoNextButton { get; }

    /// <summary>The seconds between two moves of auto-play.</summary>
    public Slider playNaviAudoSlider { get; } = new()
    {
        Name = "AutoPlaySlider",
        WholeNumbers = true,
        MinValue = 1,
        MaxValue = LongestAutoPlayInterval,
        Height = SliderHeight,
    };

    public Label autoPlayIntervalText { get; } = SmallPrint();

    private static Label SmallPrint() => new() { FontSize = Theme.SmallSize, Color = Theme.QuietText };

    /// <summary>
    /// Every item is told to grow, so the buttons fill the row between them whatever their number.
    /// </summary>
    private static Row ButtonRow(params Widget[] items) =>
        new Row(gap: Theme.SmallGap) { Height = Theme.IconButtonSize }.Holding(items.Select(item => item.Sized().Grow()));

    /// <summary>A side's stone with its captures on it, and its name above a detail.</summary>
    private static Row Card(Image stone, Label captures, string nameKey, Widget detail) =>
        new Row(gap: Theme.SmallGap) { Color = Theme.Panel, Corner = Theme.Corner, Width = CardWidth }
            .Padded(new Insets(Theme.SmallGap, 0))
            .Holding(
                stone.Square(BadgeSize).Holding(captures.Inset(12)),
                new Column(justify: Justify.Center)
                {
                    new Label(Words.Of(nameKey)) { Bold = true, Align = Anchor.Left },
                    detail,
                }.Grow());

    private Row BuildHeader()
    {
        // This label is made here and handed to the board. The time-left and line-count labels are
        // the board's own, and are just styled and placed in the header.
        board.gameTimeCountDownText = SmallPrint();
        board.ShowGameTimePanel(false);
        (board.lineCntText.FontSize, board.lineCntText.Color) = (Theme.SmallSize, Theme.QuietText);
        gameLevelText.Align = board.gameTimeLeftText.Align = board.gameTimeCountDownText.Align = Anchor.Left;
        board.gameTimeLeftText.Bold = true;

        // As high as the engine's two lines, so that both names stand level.
        var clock = new Column
        {
            board.gameTimeLeftText.Sized(height: DetailHeight * 0.55f),
            board.gameTimeCountDownText.Sized(height: DetailHeight * 0.45f),
        };
        // The cards differ in their detail: the player's holds the clock, the enemy's the level.
        // The middle column grows into the room between them.
        return new Row(gap: Theme.SmallGap) { KeepsLayer = true }.Holding(
            Card(playerStoneImage, playerDeadStoneCntText, "player_name", clock),
            new Column(justify: Justify.Center)
            {
                turnSeqText,
                new Row(gap: Theme.SmallGap, Justify.Center) { board.lineCntText, playWayText },
                playerWinRateText,
            }.Grow(),
            Card(enemyStoneImage, enemyDeadStoneCntText, "enemy_name", gameLevelText)).Sized(height: HeaderHeight).Padded(new Insets(Theme.Gap, Theme.SmallGap));
    }

    private Column BuildTools()
    {
        // The spacer pushes the gold badge and the last two toggles to the right, away from sound
        // and win rate.
        var toggles = new Row(gap: Theme.SmallGap)
        {
            OptionToggle(SoundToggle, OnClickSoundOnOff),
            winRateOnOffBtn,
            new Spacer(),
            goldBadge,
            touchDropBtn,
            OptionToggle(AutoGoldToggle, OnClickAutoGoldOnOff),
        };

        var steps = ButtonRow(
            playNaviFastPrevButton, playNaviPrevButton, playNaviNextButton, playNaviFastNextButton, playNaviAutoNextButton);
        // The interval asks for a share of 2, which gives its slider more room than a step button
        // when a review shows it.
        steps.Holding(autoPlayInterval.Holding(autoPlayIntervalText, playNaviAudoSlider).Grow(2));

        // The result shares a widget with the toggles instead of having a row of its own, so
        // showing it takes no extra height.
        return new Column(justify: Justify.Center)
        {
            new Widget { toggles, gameResultText.Sized(ResultWidth) }.Sized(height: ToggleRowHeight),
            navigation.Holding(playNaviSlider, steps),
        };
    }
}
