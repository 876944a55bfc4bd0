/*
 * Switches the game screen's controls as the game's states ask: which actions can be pressed,
 * whether the navigation or the drop button shows, and what the labels say. OnCreate publishes
 * Instance and listens for the player's colour, OnStart sets the first look from the saved
 * options, and OnDestroy clears Instance. After that the states call in, with Offer or LockActions
 * for the action buttons and SetNavigation for the slider and steps. The win-rate option is kept
 * in SaveData and read from there whenever it matters.
 */
using System.Globalization;
using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Game.States;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Services.Adverts.Local;

namespace Tessaly.Game;

/// <summary>The game screen's buttons, sliders and texts. The current state decides which of them are on offer.</summary>
public sealed partial class UIControl : BoardControls
{
    private const string WinRateToggle = "PlayerWinRateButton";
    private const string On = "ON";
    private const string Off = "OFF";

    /// <summary>None outside the game scene.</summary>
    public static UIControl? Instance { get; private set; }

    public Board board { get; }

    public GameManager gameManager { get; }

    protected override bool CanSwitchTouchDrop => gameManager.currentState is StatePlayerTurn;

    protected override bool CanSwitchAutoGold => gameManager.currentState is StatePlayerTurn or StateGameReview;

    /// <summary>
    /// The option is stored as text, and anything other than ON counts as off, so the next click
    /// then stores ON.
    /// </summary>
    private static bool WinRateIsOn => SaveData.ShowPlayerWinRate == On;

    /// <summary>
    /// Pairs each flag with the button it governs. Offer and LockActions both go through this list,
    /// so a button left out of it would keep its state through either call.
    /// </summary>
    private (GameActions Action, Button Button)[] ActionButtons =>
    [
        (GameActions.Drop, dropBtn),
        (GameActions.QueryNext, queryNextPosBtn),
        (GameActions.MidCounting, midCountingBtn),
        (GameActions.FakePlay, fakePlayBtn),
        (GameActions.MoveBack, moveBackBtn),
        (GameActions.EndCounting, endCountingBtn),
        (GameActions.Exit, exitGameBtn),
    ];

    /// <summary>Enables exactly these buttons.</summary>
    public void Offer(GameActions actions)
    {
        // Buttons whose flag is absent are disabled too: offering QueryNext alone turns off the
        // other six, and None turns off all seven.
        foreach (var (action, button) in ActionButtons)
            EnableButton(button, actions.HasFlag(action));
    }

    /// <summary>Lets none of the buttons be pressed, without dimming their labels.</summary>
    public void LockActions()
    {
        foreach (var (_, button) in ActionButtons)
        {
            // Set directly, with the label restored after it, so that a button which an earlier
            // Offer had dimmed reads normally as well.
            button.Interactable = false;
            EnableLabel(button.Label, true);
        }
    }

    /// <summary>Shows the slider and the step buttons in place of the drop button, or the other way round.</summary>
    public void ShowNavigation(bool show)
    {
        navigation.Active = show;
        dropBtn.Active = !show;
    }

    /// <summary>Puts the slider on a stone, and offers the steps that lead somewhere from there.</summary>
    public void SetNavigation(int first, int last, int shown)
    {
        (playNaviSlider.MinValue, playNaviSlider.MaxValue, playNaviSlider.Interactable) = (first, last, true);
        // Set without notifying because SteppingState answers a change of the slider by stepping
        // and calling ShowPosition, which leads back here.
        playNaviSlider.SetValueWithoutNotify(shown);
        // With first 2, last 5 and shown 5, the two back buttons work and the two forward ones do
        // not. Where first equals last, all four are off.
        playNaviPrevButton.Interactable = playNaviFastPrevButton.Interactable = shown > first;
        playNaviNextButton.Interactable = playNaviFastNextButton.Interactable = shown < last;
    }

    public void DisableNavigation()
    {
        // Goes by the widget tree, so the auto-play button and its interval slider are included.
        // SetNavigation enables just the main slider and the four step buttons again.
        foreach (var control in navigation.Descendants().OfType<Control>())
            control.Interactable = false;
    }

    /// <summary>Adds what only a review has: auto-play and the stored result.</summary>
    public void ShowReviewControls()
    {
        playNaviAutoNextButton.Active = autoPlayInterval.Active = gameResultText.Active = true;
        touchDropBtn.Active = false;
        endCountingButtonText.Text = Words.Of("game_result");
    }

    /// <summary>Hides the win rate while the board shows something other than the game.</summary>
    public void SuspendWinRate(bool suspend)
    {
        // Loaded anew so that lifting the suspension follows the stored option: if that is OFF,
        // the button comes back but the text stays hidden.
        SaveData.LoadOption();
        playerWinRateText.Active = !suspend && WinRateIsOn;
        EnableButton(winRateOnOffBtn, !suspend);
    }

    public void updateDeadStoneCount(STONE stone, int count)
    {
        // Any colour other than the player's goes to the enemy's label.
        var label = stone == gameManager.PlayerStone ? playerDeadStoneCntText : enemyDeadStoneCntText;
        label.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void updateGoldAmount()
    {
        MyDebug.Log("gold display " + UserCloudData.Instance.gold);
        goldBadge.Refresh();
    }

    /// <summary>
    /// Changes the button's look and caption alone. Its click handler stays the one given in the
    /// constructor.
    /// </summary>
    public void ChangeToVariationButton() => SetFace(queryNextPosBtn, "query_variation", selected: true);

    public void ChangeToQueryButton() => SetFace(queryNextPosBtn, "find_best_drop_variation", selected: false);

    public void ShowTrialPlay(bool active) => SetFace(fakePlayBtn, active ? "back_to_game" : "fake_play", selected: active);

    public void OnClickPlayerWinRateOnOff()
    {
        // Loading first makes the flip start from the stored value, and keeps the save below from
        // writing back outdated options.
        SaveData.LoadOption();
        SaveData.ShowPlayerWinRate = WinRateIsOn ? Off : On;
        SaveData.SaveOption();
        ShowToggles();
        // WinRateIsOn is worked out again here, so it already gives the flipped value.
        playerWinRateText.Active = WinRateIsOn;
    }

    protected override void ShowToggles()
    {
        base.ShowToggles();
        // One picture serves both states, and grey stands for off.
        updateImage(WinRateToggle, MyResource.winRateSprite[0], gray: !WinRateIsOn);
    }

    protected override void OnCreate()
    {
        Instance = this;
        board.PlayerStoneSet += ShowSides;
    }

    protected override void OnStart()
    {
        SuspendWinRate(false);
        ShowToggles();
        // No action can be pressed until a state offers some.
        Offer(GameActions.None);
        ChangeDropButton(STONE.black, "");
        EnableDropStoneWithTouch(SaveData.TouchDropEnable);
        if (Rule.Instance.gameMode == GAME_MODE.RECORD_GAME)
            exitGameBtn.Text = Words.Of("exit");
        // The button exists to close the banner, so it shows just when the banner's strip is
        // found.
        removeBannerBtn.Active = Scenes.Find(LocalBanner.StripName) is not null;
        updateGoldAmount();
    }

    protected override void OnDestroy() => Instance = null;

    private static void SetFace(Button button, string textKey, bool selected)
    {
        button.Sprite = selected ? MyResource.menuButtonSelectecSprite : MyResource.menuButtonSprite;
        button.Text = Words.Of(textKey);
    }

    private static void ShowSide(Image badge, Label captures, STONE stone)
    {
        badge.Sprite = stone == STONE.black ? MyResource.VsBlackStoneSprite : MyResource.VsWhiteStoneSprite;
        // The number lies on the stone's picture, so it takes the opposite colour to be legible.
        captures.Color = GameManager.GetOppositeColor(stone);
    }

    private void ShowSides(STONE player)
    {
        ShowSide(playerStoneImage, playerDeadStoneCntText, player);
        ShowSide(enemyStoneImage, enemyDeadStoneCntText, player.Opposite());
    }
}
