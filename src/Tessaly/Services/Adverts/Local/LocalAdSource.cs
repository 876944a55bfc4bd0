namespace Tessaly.Services.Adverts.Local;

/// <summary>An advert source that needs no network: it shows the game's own tips, one after the other.</summary>
public abstract class LocalAdSource : Node
{
    private readonly string titleKey;
    private readonly Canvas bannerCanvas;
    private int shownTips;

    /// <param name="titleKey">The heading of its adverts, by which the player can tell the sources apart.</param>
    private protected LocalAdSource(string titleKey)
    {
        this.titleKey = titleKey;

        // Above the scene, and beneath the pop-ups.
        bannerCanvas = Add(new Canvas { Name = "BannerCanvas", SortingOrder = 1 });
    }

    /// <summary>Whether game time stands still behind a full-screen advert.</summary>
    internal bool PausesGame { get; private protected set; } = true;

    // Each source has every second tip, so that two adverts in a row never say the same.
    private protected abstract int FirstTip { get; }

    public IBannerAd CreateBanner(BannerConfig config) => bannerCanvas.Add(new LocalBanner(this, config));

    /// <summary>Begins with another tip each day.</summary>
    internal GoTip NextTip() => new(titleKey, (FirstTip + (2 * (Time.Now.DayOfYear + shownTips++))) % GoTip.Count);
}
