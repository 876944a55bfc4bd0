namespace Tessaly.Services.Adverts;

/// <summary>What <see cref="MediationAds"/> needs of an ad-mediation network.</summary>
public interface IMediationNetwork
{
    event Action? InitSucceeded;

    event Action<string>? InitFailed;

    Vector2 StandardBannerSize { get; }

    void SetMetaData(string key, string value);

    void Initialize(string appKey);

    IBannerAd CreateBanner(BannerConfig config);

    /// <summary>An advert object that is not loaded yet, and can be loaded again after each showing.</summary>
    IFullScreenAd Create(FullScreenKind kind, string unitId);
}
