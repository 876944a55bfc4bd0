namespace Tessaly.Services.Adverts;

/// <summary>An advert object of either network.</summary>
public interface IAdvert
{
    /// <summary>Raised on the main thread, with the reason of a failure or else the empty text.</summary>
    event Action<AdEvent, string>? Raised;

    void Load();

    void Destroy();
}

/// <summary>A strip over a part of the screen.</summary>
public interface IBannerAd : IAdvert
{
    void Hide();
}

/// <summary>An interstitial or a rewarded advert. It can be shown once for each load.</summary>
public interface IFullScreenAd : IAdvert
{
    bool IsReady { get; }

    /// <param name="onReward">Runs, with the reward's amount and type, if the player earns it.</param>
    void Show(Action<int, string>? onReward = null);
}

/// <summary>The two kinds of <see cref="IFullScreenAd"/>.</summary>
public enum FullScreenKind
{
    Interstitial,
    Rewarded,
}
