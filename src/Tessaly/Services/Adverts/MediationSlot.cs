namespace Tessaly.Services.Adverts;

/// <summary>Keeps a full-screen advert of the mediation network loaded, and shows it now or as soon as it is there.</summary>
internal sealed class MediationSlot(IFullScreenAd advert) : Node
{
    /// <summary>After this long the player has moved on, and the advert would come out of the blue.</summary>
    private const float LongestWaitSeconds = 3;

    public bool ShowsWhenLoaded { get; private set; }

    public bool IsShowing { get; private set; }

    /// <returns>Whether the advert is being shown now.</returns>
    public bool Show()
    {
        if (advert.IsReady)
        {
            StopWaiting();
            IsShowing = true;
            advert.Show();
            return true;
        }
        WaitForLoad().Forget();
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

    private async Task WaitForLoad()
    {
        StopSteps();
        ShowsWhenLoaded = true;
        await RealSeconds(LongestWaitSeconds);
        ShowsWhenLoaded = false;
    }

    private void StopWaiting()
    {
        StopSteps();
        ShowsWhenLoaded = false;
    }

    private void OnSceneLoaded(string sceneName) => StopWaiting();

    private void OnEvent(AdEvent what, string reason)
    {
        MyDebug.Log($"[AD] Mediation {Name}: {what} {reason}");
        switch (what)
        {
            case AdEvent.Loaded when ShowsWhenLoaded && advert.IsReady:
                Show();
                break;
            case AdEvent.LoadFailed:
                StopWaiting();
                break;
            case AdEvent.DisplayFailed:
                StopWaiting();
                IsShowing = false;
                break;
            case AdEvent.Closed:
                IsShowing = false;
                advert.Load();
                break;
        }
    }
}
