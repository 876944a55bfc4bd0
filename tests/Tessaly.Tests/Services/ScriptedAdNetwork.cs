/*
 * Plays both kinds of advert network and the consent service at once, under the control of a test.
 * Consent and initialisation are answered within the call, but an advert does nothing until the
 * test passes an event to its Raise. Received collects what the calling code handed over, and
 * Rewarded gives access to the advert to raise events on.
 */
using Tessaly.Services.Adverts;

namespace Tessaly.Tests.Services;

/// <summary>Either network as a slow or failing one would be: nothing happens until the test says so.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork, IMediationNetwork, IConsentService
{
    public event Action? InitSucceeded;

    public event Action<string>? InitFailed;

    public bool Starts { get; init; } = true;

    /// <summary>The meta-data, the application key and the units that it was given, in order.</summary>
    public List<string> Received { get; } = [];

    /// <summary>The rewarded advert that was asked for last.</summary>
    public Advert Rewarded { get; private set; } = null!;

    public IConsentService Consent => this;

    public bool CanRequestAds => true;

    public Vector2 FullWidthBannerSize => default;

    public Vector2 StandardBannerSize => default;

    public void Configure(AdNetworkSettings settings) { }

    public void Update(ConsentRequest request, Action<string?> finished) => finished(null);

    public void ShowFormIfRequired(Action<string?> finished) => finished(null);

    public void SetMetaData(string key, string value) => Received.Add($"{key}={value}");

    /// <summary>
    /// This form answers through its callback, with null for a failure; the other one records the
    /// key and answers through the two events, so handlers must be attached before it is called.
    /// </summary>
    public void Initialize(Action<string?> completed) => completed(Starts ? "ready" : null);

    public void Initialize(string appKey)
    {
        Received.Add(appKey);
        if (Starts)
            InitSucceeded?.Invoke();
        else
            InitFailed?.Invoke("refused");
    }

    public IBannerAd CreateBanner(BannerConfig config) => NewAdvert(config.UnitId);

    public IFullScreenAd Create(FullScreenKind kind, string unitId) =>
        kind == FullScreenKind.Rewarded ? Rewarded = NewAdvert(unitId) : NewAdvert(unitId);

    public void Load(FullScreenKind kind, string unitId, Action<IFullScreenAd?, string?> completed)
    {
        var advert = Create(kind, unitId);
        // The caller hears nothing until the test raises Loaded, and other events are not passed
        // on to it.
        advert.Raised += (what, _) =>
        {
            if (what == AdEvent.Loaded)
                completed(advert, null);
        };
    }

    private Advert NewAdvert(string unitId)
    {
        Received.Add(unitId);
        return new Advert();
    }

    public sealed class Advert : IFullScreenAd, IBannerAd
    {
        public event Action<AdEvent, string>? Raised;

        public bool IsReady { get; private set; }

        public int Shown { get; private set; }

        public void Raise(AdEvent what)
        {
            // Set before the handlers run, so that they already find the advert ready. Later
            // events leave it so, and Show ends it.
            IsReady |= what == AdEvent.Loaded;
            Raised?.Invoke(what, "");
        }

        /// <summary>
        /// Counts the showing and uses up the readiness, without raising an event or calling
        /// onReward.
        /// </summary>
        public void Show(Action<int, string>? onReward = null) => (IsReady, Shown) = (false, Shown + 1);

        public void Load() { }

        public void Hide() { }

        public void Destroy() { }
    }
}
