using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;

namespace Tessaly.Services.Adverts.Local;

/// <summary>A full-screen advert. It can be closed at any time, but a reward is earned only by waiting it out.</summary>
public sealed partial class AdvertPanel : Modal
{
    public const int RewardSeconds = 5;

    private readonly bool rewarded;
    private bool watched;
    private bool paused;

    internal AdvertPanel(GoTip tip, FullScreenKind kind)
    {
        rewarded = kind == FullScreenKind.Rewarded;
        BuildLayout(tip);
    }

    /// <summary>Raised once the panel is gone, with whether the reward was earned.</summary>
    internal event Action<bool>? Closed;

    internal bool PausesGame { get; init; }

    protected override void OnCreate()
    {
        Scenes.Loaded += OnSceneLoaded;
        paused = PausesGame && Time.Scale > 0;
        if (paused)
            Time.Scale = 0;
        this.FadeIn(PopupBase.FADE_IN_TIME, unscaled: true);
        if (rewarded)
            CountDown().Forget();
    }

    protected override void OnDestroy()
    {
        Scenes.Loaded -= OnSceneLoaded;
        if (paused)
            Time.Scale = 1;
    }

    protected override void OnBackKey() => Close();

    // The screen that asked for the reward is gone.
    private void OnSceneLoaded(string sceneName) => Close(earned: false);

    private async Task CountDown()
    {
        for (int second = 0; second < RewardSeconds; second++)
        {
            status.Text = Words.Format("ad_reward_countdown", RewardSeconds - second);
            await RealSeconds(1);
            LayStone(second);
        }
        watched = true;
        (status.Text, status.Color) = (Words.Of("ad_reward_ready"), Theme.Gold);
        (closeButton.Text, closeButton.Style) = (Words.Of("ad_collect"), Theme.Primary);
    }

    private void Close() => Close(earned: watched);

    private void Close(bool earned)
    {
        GameInputGuard.BlockOneFrame();
        Destroy();
        Closed?.Invoke(earned);
    }
}
