using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Wire;

namespace Tessaly.Net;

// What the link asks of the player: to reconnect, or to upgrade. It shows one pop-up at a time.
public sealed partial class ConnManager
{
    private PopupWindow? disableWindow;
    private bool m_ShowingDisconnectPopup;

    /// <summary>Compares the game's version with the server's wishes, and shows the pop-up that they call for.</summary>
    public (bool Required, bool Recommended) CheckUpgradeRequired(AppVersion appVersion)
    {
        if (VersionsForThisPlatform(appVersion) is not var (required, recommended))
            return (false, false);

        if (Helper.IsVersionLowerThan(Device.AppVersion, required))
        {
            MyDebug.Log("[ConnManager] upgradeRequired");
            Show(PopupFactory.CreateInfoPopupWindow(Words.Of("upgrade_required")))
                .SetAction1AndExitCallback(null, LeaveForStore);
            return (true, false);
        }

        if (Helper.IsVersionLowerThan(Device.AppVersion, recommended))
        {
            MyDebug.Log("[ConnManager] upgradeRecommended");
            var window = Show(PopupFactory.CreateConfirmPopupWindow(Words.Of("upgrade_required_option")));
            window.SetAction1Callback(null, LeaveForStore);
            window.SetAction2AndExitCallback(null, DeclineUpgrade);
            return (false, true);
        }

        return (false, false);
    }

    private static (string Required, string Recommended)? VersionsForThisPlatform(AppVersion versions)
    {
        if (Helper.IsAndroid() || Helper.IsEditor())
            return (versions.androidRequiredVersion, versions.androidRecommendedVersion);
        return Helper.IsIOS() ? (versions.iosRequiredVersion, versions.iosRecommendedVersion) : null;
    }

    private static bool IsReadable(AppVersion versions) =>
        VersionsForThisPlatform(versions) is not var (required, recommended)
        || (Version.TryParse(required, out _) && Version.TryParse(recommended, out _));

    private void ShowDisconnectPopup(string? message = null)
    {
        if (m_ShowingDisconnectPopup)
            return;

        m_ShowingDisconnectPopup = true;
        m_ConnectFailCount = connectionsWithoutGreeting = 0;
        ApplyDisconnectedSideEffects();

        message ??= Words.Of(loginRefusal ?? "not_connected");
        var window = Show(PopupFactory.CreateDisablePopupWindow(message));
        window.SetAction1Callback(Words.Of("reconnect"), () => Reconnect(window));
        window.SetAction2Callback(Words.Of("application_quit"), Quit);
    }

    private void Reconnect(PopupWindow window)
    {
        window.SetAction1Text(Words.Of("connecting..."));
        window.SetAction1ButtonNotInteractable();

        // A press drops all of a pop-up's listeners, but the player may still give up while the attempts run.
        window.SetAction2Callback(null, Quit);
        m_ShowingDisconnectPopup = false;
        ConnectSocketAsync().Forget();
    }

    private void DeclineUpgrade()
    {
        CloseWindow();

        // If the connection dropped while the player was deciding, the next greeting asks again.
        if (socket is { IsConnected: true })
            LogOn();
    }

    private void LeaveForStore()
    {
        Helper.MoveToMarket();
        Quit();
    }

    private void Quit()
    {
        m_ShowingDisconnectPopup = false;
        CloseWindow();
        Device.Quit();
    }

    private PopupWindow Show(PopupWindow window)
    {
        CloseWindow();
        return disableWindow = window.ShowWindow();
    }

    private void CloseWindow()
    {
        disableWindow?.DestroyWindow();
        disableWindow = null;
    }
}
