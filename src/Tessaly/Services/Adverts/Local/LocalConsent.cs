using Tessaly.Foundation;
using Tessaly.Foundation.Localization;

namespace Tessaly.Services.Adverts.Local;

/// <summary>
/// Asks once whether adverts may appear unasked. A refusal keeps banners and interstitials away; rewarded adverts,
/// which the player asks for, work with either answer.
/// </summary>
public sealed class LocalConsent : Node, IConsentService
{
    public const string FormName = "ConsentForm";

    internal const string RefusalReason = "The player has declined adverts that appear unasked.";

    private const string AnswerKey = "advert_consent";

    /// <summary>The remembered answer; none until the form has been answered.</summary>
    public static bool? Allowed => Device.Preferences.HasKey(AnswerKey) ? Device.Preferences.GetInt(AnswerKey) == 1 : null;

    public bool CanRequestAds => Allowed is not null;

    private static bool LobbyIsClear =>
        Scenes.Current == InitManager.LOBBY_SCENE && !Scenes.IsLoading && Scenes.Find<Modal>() is null;

    public static void Remember(bool allowed) => Device.Preferences.SetInt(AnswerKey, allowed ? 1 : 0);

    public void Update(ConsentRequest request, Action<string?> finished) => finished(null);

    public async void ShowFormIfRequired(Action<string?> finished)
    {
        if (Allowed is not null)
        {
            finished(null);
            return;
        }

        // Waiting frame by frame, or looking every so often, would keep the game from resting while the player
        // reads the greetings; only a scene's loading or a pop-up's closing can clear the lobby.
        while (!LobbyIsClear)
            await WhileAlive(Scenes.NextChange());

        Question.Ask(FormName, Words.Of("consent_title"), Words.Of("consent_message"), "allow", "deny", allowed =>
        {
            Remember(allowed);
            finished(null);
        });
    }
}
