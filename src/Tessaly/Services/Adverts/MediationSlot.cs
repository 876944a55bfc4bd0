namespace Tessaly.Services.Adverts;

/// <summary>
/// Keeps a full-screen advert of the mediation network loaded, and shows it now or as soon as it is there.
/// </summary>
internal sealed class MediationSlot(IFullScreenAd advert) : Node
{
    public bool ShowsWhenLoaded { get; private set; }

    public bool IsShowing { get; private set; }

    /// <returns>Whether the advert is being shown now.</returns>
    public bool Show()
    {
        if (advert.IsReady)
        {
            (ShowsWhenLoaded, IsShowing) = (false, true);
            advert.Show();
            return true;
        }
        ShowsWhenLoaded = true;
        advert.Load();
        return false;
    }

    protected override void OnCreate()
    {
        Scenes.Loaded += OnSceneLoaded;
        advert.Raised += OnEvent;
        advert.Load();
    }

    protected override void OnDestroy()
    {
        Scenes.Loaded -= OnSceneLoaded;
        advert.Raised -= OnEvent;
        advert.Destroy();
    }

    // The screen that asked for the advert is gone, and with it whatever the reward was for.
    private void OnSceneLoaded(string sceneName) => ShowsWhenLoaded = false;

    private void OnEvent(AdEvent what, string reason)
    {
        MyDebug.Log($"[AD] Mediation {Name}: {what} {reason}");
        switch (what)
        {
            case AdEvent.Loaded when ShowsWhenLoaded && advert.IsReady:
                Show();
                break;
            case AdEvent.LoadFailed:
                ShowsWhenLoaded = false;
                break;
            case AdEvent.DisplayFailed:
                ShowsWhenLoaded = IsShowing = false;
                break;
            case AdEvent.Closed:
                IsShowing = false;
                advert.Load();
                break;
        }
    }
}
