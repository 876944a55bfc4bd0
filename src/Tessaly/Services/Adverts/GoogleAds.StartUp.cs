namespace Tessaly.Services.Adverts;

// The network is initialised as soon as the consent service allows requests: at once, or after its form.
public sealed partial class GoogleAds
{
    private const string DebugGeography = "European Economic Area";

    /// <summary>The network's initialisation has completed.</summary>
    public bool InitDone { get; private set; }

    public bool CanRequestAds => network.Consent.CanRequestAds;

    /// <param name="testMode">Load the network's sample units in place of the game's own.</param>
    public void InitNetwork(bool testMode)
    {
        network.Configure(new AdNetworkSettings(PauseDuringFullScreen: true, EventsOnMainThread: true, TestDeviceIds));
        if (CanRequestAds)
            InitializeNetwork();
        InitializeNetworkConsent();
        this.testMode = testMode;
    }

    private void InitializeNetwork()
    {
        if (InitDone)
            return;
        network.Initialize(status =>
        {
            if (status is null)
                MyDebug.LogError("[AD] The advert network could not be initialised.");
            else
                InitDone = true;
        });
    }

    private void InitializeNetworkConsent() => GatherConsent(error =>
    {
        if (error is not null)
            MyDebug.LogError("[AD] Consent could not be gathered: " + error);
        if (CanRequestAds)
            InitializeNetwork();
    });

    private void GatherConsent(Action<string?> finished) =>
        network.Consent.Update(new ConsentRequest(UnderAgeOfConsent: false, DebugGeography, TestDeviceIds), error =>
        {
            if (error is not null || CanRequestAds)
                finished(error);
            else
                network.Consent.ShowFormIfRequired(finished);
        });
}
