/*
 * Serves GoogleAds without any outside service: initialisation completes before the call returns,
 * and adverts are child nodes made on demand.
 */
using Tessaly.Foundation;

namespace Tessaly.Services.Adverts.Local;

/// <summary>The game's own advert network. It shows Go proverbs, and has a consent form.</summary>
public sealed class LocalAdNetwork : LocalAdSource, IAdNetwork
{
    public LocalAdNetwork()
        : base("ad_title_proverb") => Consent = Add(new LocalConsent());

    public IConsentService Consent { get; }

    public Vector2 FullWidthBannerSize => new(InitManager.screenResolWidth, Theme.BannerHeight);

    /// <summary>
    /// With steps of two and an even tip count, this source shows the even indexes: on day 10 its
    /// first is (0 + 2 * 10) % 12 = 8.
    /// </summary>
    private protected override int FirstTip => 0;

    public void Configure(AdNetworkSettings settings) => PausesGame = settings.PauseDuringFullScreen;

    public void Initialize(Action<string?> completed) => completed("ready");

    public void Load(FullScreenKind kind, string unitId, Action<IFullScreenAd?, string?> completed)
    {
        var advert = Add(new LocalFullScreenAd(this, kind) { Name = unitId });
        // Subscribed before Load, so a result raised during that call is not missed. Later events,
        // such as Closed, pass through here without effect.
        advert.Raised += (what, reason) =>
        {
            if (what == AdEvent.Loaded)
                completed(advert, null);
            if (what != AdEvent.LoadFailed)
                return;
            advert.Destroy();
            completed(null, reason);
        };
        advert.Load();
    }
}
