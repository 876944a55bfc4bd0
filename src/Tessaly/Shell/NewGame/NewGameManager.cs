/*
 * Takes the player from a chosen setup to a launched game. A click leads, by way of a question if
 * an unfinished game exists, to NewGameProcess, which checks the gold, has ConnManager charge it,
 * applies and remembers the choice, and launches. The flag starting spans the charge, so that a
 * second click or a late confirmation does not pay again. OnEnable lists the options and selects
 * the stored ones before it calls the change handlers.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;
using Tessaly.Net;
using Tessaly.Services.Gold;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.NewGame;

/// <summary>The screen on which a game against the engine is set up and paid for.</summary>
public sealed partial class NewGameManager : MenuScreen
{
    /// <summary>
    /// Set just before the charge and put back only when the charge fails; after a successful one
    /// it stays set while the game is launched.
    /// </summary>
    private bool starting;

    public static NewGameManager? Instance { get; private set; }

    /// <summary>The cost that is shown and charged.</summary>
    public int calculatedConsumeGold { get; private set; }

    public void updateGoldAmountText() => goldAmountText.Refresh();

    public void OnClickCancelButton() => ChangeState(InitManager.STATE_LOBBY_STATE);

    public void OnClickNewGameButton()
    {
        if (starting)
            return;
        if (!GameLauncher.HasUnfinishedGame())
        {
            NewGameProcess().Forget();
            return;
        }
        MyDebug.Log("game already exists");
        var question = PopupFactory.CreateConfirmPopupWindow(Words.Of("game_already_exists"));
        question.SetAction1Callback(null, () =>
        {
            MyDebug.Log("confirmed !!");
            NewGameProcess().Forget();
        });
        question.ShowWindow(width: PopupBase.Width.full);
    }

    /// <summary>Pays for the chosen game and starts it.</summary>
    public async Task NewGameProcess()
    {
        // Checked here as well as in the button's handler, because the confirmation callback runs
        // later, when a start may already be under way.
        if (starting)
            return;
        var choice = Choice;
        MyDebug.Log($"NEW game created. type:{choice.Type}, playerStone:{choice.Stone}, fightWay:{choice.FightWay}");
        // This check and the charge below read the same property with no await between them. Too
        // little gold ends the method before starting is set, so there is nothing to undo.
        if (!Purchase.haveEnoughLocalGold(calculatedConsumeGold))
        {
            PopupFactory.ShowMessage(Words.Of("not_enough_gold"));
            return;
        }

        // The loading window takes every click and the back key, so that the player cannot leave a game that is paid for.
        starting = true;
        PopupFactory.ShowLoadingWindow();
        try
        {
            await ConnManager.Instance.SpendGoldAsync(choice.TradeCode, calculatedConsumeGold);
        }
        catch (Exception failure)
        {
            starting = false;
            PopupFactory.DestroyLoadingWindow();
            PopupFactory.ShowMessage(Words.OfFailure(failure));
            return;
        }

        // Only reached once the charge has gone through: a failed one returns with the choice
        // neither applied nor remembered.
        choice.Apply();
        MyDebug.Log("gameTime: " + choice.GameTime);
        MyDebug.Log($"lintCntSelected {lineCntDropdown.Value}, {choice.LineCnt}");
        MyDebug.Log($"fightWaySelected {choice.FightWay}");
        choice.Remember();
        GameLauncher.Launch(InitManager.STATE_LOBBY_STATE);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;

    protected override void OnEnable()
    {
        ListOptions();
        SelectStoredOptions();
        OnGameLevelValueChanged();
        OnGameTypeValueChanged();
        OnLineCntValueChanged();
        updateGoldAmountText();
        FadeInMenu(unscaled: true);
    }

    protected override void OnBackKey() => OnClickCancelButton();
}
