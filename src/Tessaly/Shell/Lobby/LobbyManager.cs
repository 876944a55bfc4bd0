/*
 * Runs the lobby screen and decides, whenever it is enabled, whether to stay or to pass on to
 * another menu screen. GameLauncher.Launch pushes a return state before the game scene loads, and
 * OnEnable pops it here to send the player back to where the game was started. The load button and
 * its note follow GameLauncher.HasUnfinishedGame.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Services.Notifications;
using Tessaly.Shell.Menu;

namespace Tessaly.Shell.Lobby;

/// <summary>The first screen: it greets the player, and leads to a new game, the unfinished one, or out.</summary>
public sealed partial class LobbyManager : MenuScreen
{
    public void showLoadUI(bool show) => loadGameButton.Active = loadGameInfoText.Active = show;

    public void ShowVersionNoti() => VersionNotes.ShowUnseen();

    public void OnClickNewGameButton()
    {
        MyDebug.Log("OnClickNewGameButton called");
        if (ConnManager.Instance.hasLogon())
            ChangeState(InitManager.STATE_NEW_GAME_STATE);
    }

    public void OnClickLoadGameButton()
    {
        if (!ConnManager.Instance.hasLogon())
            return;
        SaveData.LoadOption();
        // HandOverUnfinished has told the player of a failure by the time it gives null, so only
        // the button and its note are refreshed here.
        if (GameLauncher.HandOverUnfinished() is not { } game)
        {
            // A file that held no game has been deleted by now.
            showLoadUI(GameLauncher.HasUnfinishedGame());
            return;
        }
        // HandOver sets just the mode and the line count on the shared Rule, so the saved game's
        // clock has to be copied before the scene is launched.
        Rule.Instance.gameTime = game.Rule.gameTime;
        MyDebug.Log("loading scence with loading screen");
        GameLauncher.Launch(InitManager.STATE_LOBBY_STATE);
    }

    public void OnClickExitButton()
    {
        MyDebug.Log("Application Quit !!");
        Device.Quit();
    }

    protected override void OnEnable()
    {
        PopupFactory.DestroyLoadingWindow();
        if (InitManager.PrevLobbySceneStateStack.TryPop(out string? previous))
        {
            MyDebug.Log("prev state : " + previous);
            // A return state other than the lobby ends the method early, so the load button is not
            // refreshed and the lobby does not fade in. The lobby's own state falls through, as
            // redirecting to it would lead nowhere new.
            if (previous != InitManager.STATE_LOBBY_STATE)
            {
                ChangeState(previous);
                return;
            }
        }
        showLoadUI(GameLauncher.HasUnfinishedGame());
        var half = MyResolManager.MainCamera!.PixelRect.Size / 2;
        MyDebug.Log(FormattableString.Invariant($"screenWidthHalf: {half.X}, screenHeightHalf: {half.Y}"));
        FadeInMenu();
    }

    protected override void OnStart()
    {
        // A new user gets the notes through the message's callback, not beside the welcome. The
        // flag is cleared afterwards, so a later start does not greet again.
        if (InitManager.newUser)
            PopupFactory.ShowMessage(Words.Format("welcome_join", Words.Gold(UserCloudData.Instance.gold)), ShowVersionNoti);
        else
            ShowVersionNoti();
        InitManager.newUser = false;
        AndroidForegroundNotification.RequestAndroidNotificationPermission();
    }

    protected override void OnBackKey()
    {
        MyDebug.Log("lobby active: " + Active);
        OnClickExitButton();
    }
}
