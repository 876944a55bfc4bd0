/*
 * Acts as a mediation network inside the game: Initialize answers through one of two events, and
 * Create hands out full-screen adverts that take their tips from this object.
 */
using Tessaly.Foundation;

namespace Tessaly.Services.Adverts.Local;

/// <summary>The game's own second advert source. It shows Go tips.</summary>
public sealed class LocalMediationNetwork() : LocalAdSource("ad_title_tip"), IMediationNetwork
{
    public event Action? InitSucceeded;

    public event Action<string>? InitFailed;

    public Vector2 StandardBannerSize => new(Theme.BoardSide, Theme.BannerHeight);

    private protected override int FirstTip => 1;

    public void SetMetaData(string key, string value) => MyDebug.Log($"[AD] Meta-data {key}: {value}");

    public void Initialize(string appKey)
    {
        // The answer is raised before Initialize returns, so handlers must be subscribed
        // beforehand. A null, empty or blank key takes the failure event.
        if (string.IsNullOrWhiteSpace(appKey))
            InitFailed?.Invoke("There is no application key.");
        else
            InitSucceeded?.Invoke();
    }

    public IFullScreenAd Create(FullScreenKind kind, string unitId) =>
        Add(new LocalFullScreenAd(this, kind) { Name = unitId });
}
