namespace Tessaly.Services.Adverts;

/// <summary>What <see cref="GoogleAds"/> needs of an advert network.</summary>
public interface IAdNetwork
{
    IConsentService Consent { get; }

    /// <summary>The size of a banner that spans a portrait screen.</summary>
    Vector2 FullWidthBannerSize { get; }

    void Configure(AdNetworkSettings settings);

    /// <param name="completed">Gets the network's status, or none when it could not start.</param>
    void Initialize(Action<string?> completed);

    /// <param name="completed">Gets the loaded advert, or the reason why there is none.</param>
    void Load(FullScreenKind kind, string unitId, Action<IFullScreenAd?, string?> completed);

    IBannerAd CreateBanner(BannerConfig config);
}

/// <summary>How an advert network is to behave.</summary>
public sealed record AdNetworkSettings(
    bool PauseDuringFullScreen, bool EventsOnMainThread, IReadOnlyList<string> TestDeviceIds);
