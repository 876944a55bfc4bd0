/*
 * Links the player's Google Play Games profile to the server's player in two steps: a sign-in on
 * the device, then a registration with the server. OnClickGooglePlayLinkButton does the first and,
 * given a player id, starts RegisterLink for the second. Only a registration that succeeds sets
 * gpgsConnected, so after one that fails the button can be used to try again.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Services.SignIn;

namespace Tessaly.Shell.More;

// Linking the signed-in profile to the server's player.
public sealed partial class ViewMoreManager
{
    /// <summary>
    /// True while RegisterLink waits for the server; clicks are ignored meanwhile.
    /// </summary>
    private bool registering;

    public void OnClickGooglePlayLinkButton()
    {
        if (registering)
            return;
        var service = GooglePlayGameService.Instance;
        service.Initialize();
        // A sign-in alone is not a link: its registration may have failed.
        if (service.IsAuthenticated && UserCloudData.Instance.gpgsConnected)
        {
            MyDebug.Log("[GPGS] Already authenticated.");
            PopupFactory.ShowMessage(Words.Of("already_linked_with_google_play_games"));
            return;
        }
        service.LoginManually((ok, playerId) =>
        {
            MyDebug.Log($"[GPGS] ManuallyAuthenticate success={ok}, playerId={playerId}");
            if (ok && !string.IsNullOrEmpty(playerId))
            {
                // RegisterLink runs synchronously up to its first wait, so registering is already
                // true when this call returns.
                RegisterLink(playerId).Forget();
                return;
            }
            MyDebug.LogWarning("[GPGS] login failed: " + service.PlayerId);
            PopupFactory.ShowMessage(Words.Of("failed_linked_with_google_play_games"));
        });
    }

    private async Task RegisterLink(string playerId)
    {
        registering = true;
        try
        {
            await ConnManager.Instance.RequestAuthProviderSignInAsync(GooglePlayGameService.ProviderName, playerId);
            // Reached only if the request did not throw, so the profile does not count as linked
            // before the server has accepted it.
            UserCloudData.Instance.gpgsConnected = true;
            MyDebug.Log("[GPGS] login success: " + playerId);
            PopupFactory.ShowMessage(Words.Of("success_linked_with_google_play_games"));
        }
        catch (Exception error)
        {
            MyDebug.LogWarning("[GPGS] RequestAuthProviderSignInAsync failed. playerId=" + playerId);
            PopupFactory.ShowMessage(
                Words.OfFailure(error, "success_linked_with_google_play_games_but_failed_register_link"));
        }
        // The catch does not rethrow, so success and failure both come here and free the button
        // again.
        registering = false;
    }
}
