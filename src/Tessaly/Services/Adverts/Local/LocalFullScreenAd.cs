/*
 * Presents a tip panel as a full-screen advert. Load marks it ready unless it is an interstitial
 * the player has refused; Show spends that readiness, opens the panel and reports Displayed and
 * Impression. The panel's Closed event then leads to Rewarded, if earned, and last to Closed. Each
 * Show therefore needs a Load before it.
 */
using Tessaly.Foundation.Popups;

namespace Tessaly.Services.Adverts.Local;

/// <summary>An interstitial or a rewarded advert that opens an <see cref="AdvertPanel"/>.</summary>
internal sealed class LocalFullScreenAd(LocalAdSource source, FullScreenKind kind) : Node, IFullScreenAd
{
    private bool loaded;

    public event Action<AdEvent, string>? Raised;

    /// <summary>
    /// Consent is checked again here, so a refusal given after Load still blocks an interstitial.
    /// </summary>
    public bool IsReady => loaded && !IsRefused;

    private bool IsRefused => kind == FullScreenKind.Interstitial && LocalConsent.Allowed == false;

    public void Load()
    {
        loaded = !IsRefused;
        Raise(loaded ? AdEvent.Loaded : AdEvent.LoadFailed, loaded ? "" : LocalConsent.RefusalReason);
    }

    public void Show(Action<int, string>? onReward = null)
    {
        if (!IsReady)
        {
            Raise(AdEvent.DisplayFailed, "The advert is not loaded.");
            return;
        }
        loaded = false;
        var panel = new AdvertPanel(source.NextTip(), kind) { PausesGame = source.PausesGame };
        panel.Closed += earned => OnClosed(earned, onReward);
        PopupFactory.PopupCanvas.Add(panel);
        Raise(AdEvent.Displayed);
        Raise(AdEvent.Impression);
    }

    private void OnClosed(bool earned, Action<int, string>? onReward)
    {
        // Whatever goes wrong in the caller's reward, the adapter must learn that the advert is over.
        try
        {
            // The finally block still runs after this return, so an unearned advert raises Closed
            // without Rewarded.
            if (!earned)
                return;
            onReward?.Invoke(1, "reward");
            Raise(AdEvent.Rewarded);
        }
        finally
        {
            Raise(AdEvent.Closed);
        }
    }

    private void Raise(AdEvent what, string reason = "") => Raised?.Invoke(what, reason);
}
