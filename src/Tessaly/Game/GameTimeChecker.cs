using Tessaly.Foundation;
using Tessaly.Net;

namespace Tessaly.Game;

/// <summary>
/// The player's clock: a main time, then countdown periods. It runs while it is active, and lives in the preferences
/// so that a continued game keeps its time.
/// </summary>
public sealed class GameTimeChecker : Node
{
    /// <summary>Seconds left in the main time or in the current period.</summary>
    public const string LeftTimeKey = "game_left_time";

    /// <summary>The length of a period in seconds; not above 0 in a game without a clock.</summary>
    public const string PeriodKey = "countdown_time";

    /// <summary>1 once the main time is used up.</summary>
    public const string ModeKey = "countdown_mode";

    public const string PeriodsLeftKey = "countdown_left_count";

    private const int Unset = -1;
    private const int InCountDown = 1;
    private const int AudibleSeconds = 5;
    private const float WakeMargin = 0.005f;

    private readonly GameManager manager;
    private double gameLeftTime;
    private int countDownTime;
    private int countDownMode;
    private int countDownLeftCount;
    private int prevSecond;
    private bool paused;
    private bool showing;
    private bool ranLastFrame;

    public GameTimeChecker(GameManager manager)
    {
        this.manager = manager;
        Active = false;
    }

    public static bool HasClock => Store.GetInt(PeriodKey, Unset) > 0;

    private static Preferences Store => Device.Preferences;

    private int WholeSecondsLeft => (int)Math.Ceiling(gameLeftTime);

    private bool Runs => !paused && countDownTime > 0 && !manager.KeepsPlayerWaiting;

    public void ShowStoredTime()
    {
        ReadStoredTime();
        ShowTime();
    }

    /// <summary>In countdown mode, gives the coming turn a full period.</summary>
    public void InitGameTimeIfInCountDownMode()
    {
        if (Store.GetInt(ModeKey, Unset) != InCountDown)
            return;
        gameLeftTime = Store.GetInt(PeriodKey, Unset);
        StoreLeftTime();
    }

    protected override void OnEnable()
    {
        ReadStoredTime();

        // The link may have gone down, or come back, while the clock was not listening.
        paused = !ConnManager.Instance.hasLogon();
        (showing, ranLastFrame) = (false, false);
        InitManager.Instance.ConnEvent += OnConnEvent;
    }

    protected override void OnDisable()
    {
        InitManager.Instance.ConnEvent -= OnConnEvent;
        if (countDownTime > 0)
            StoreLeftTime();
    }

    protected override void OnUpdate()
    {
        // The frame in which the clock starts, or stands no more, follows a rest in which the player's time did not
        // run: the engine thought, an advert played or the link was down. Only the frames after it are the player's.
        bool charged = ranLastFrame;
        ranLastFrame = Runs;
        if (!Runs)
            return;

        if (charged)
            gameLeftTime = Math.Max(gameLeftTime - Time.UnscaledDelta, 0);
        if (gameLeftTime == 0 && !TryBeginPeriod())
        {
            RunOut();
            return;
        }
        if (!showing)
            ShowEachSecond().Forget();
    }

    private void ReadStoredTime()
    {
        countDownTime = Store.GetInt(PeriodKey, Unset);
        gameLeftTime = Math.Max(Store.GetFloat(LeftTimeKey, Unset), 0);
        countDownMode = Store.GetInt(ModeKey, Unset);
        countDownLeftCount = Math.Max(Store.GetInt(PeriodsLeftKey, Unset), 0);
        prevSecond = Unset;
    }

    private void StoreLeftTime() => Store.SetFloat(LeftTimeKey, (float)gameLeftTime);

    private void OnConnEvent(bool connected)
    {
        MyDebug.Log("[GameTimeChecker] ConnEvent set success: " + connected);
        paused = !connected;
    }

    /// <summary>
    /// Shows each new second from a step that wakes for it, a hair after it is due, so that a resting frame loop wakes
    /// for the clock's seconds and for nothing else. It ends when the clock stands, and the next update begins it again.
    /// </summary>
    private async Task ShowEachSecond()
    {
        showing = true;
        while (Runs)
        {
            if (WholeSecondsLeft != prevSecond)
                ShowSecond();
            await RealSeconds((float)(gameLeftTime - WholeSecondsLeft + 1) + WakeMargin);
        }
        showing = false;
    }

    private void ShowSecond()
    {
        prevSecond = WholeSecondsLeft;
        ShowTime();
        StoreLeftTime();
        if (countDownMode == InCountDown && prevSecond <= AudibleSeconds)
        {
            MyDebug.Log($"{gameLeftTime}, {prevSecond}");
            manager.PlayCountDownSound();
        }
    }

    private void ShowTime()
    {
        var (minutes, seconds) = Math.DivRem(WholeSecondsLeft, 60);
        manager.DisplayGameLeftTime(minutes, seconds, countDownMode == InCountDown, countDownLeftCount);
        manager.DisplayGameCountDownText(countDownTime, countDownLeftCount);
    }

    /// <returns>False when the last period has just ended.</returns>
    private bool TryBeginPeriod()
    {
        MyDebug.Log("[GameTime] consumed given time");
        if (countDownMode == InCountDown)
        {
            countDownLeftCount = Math.Max(countDownLeftCount - 1, 0);
            Store.SetInt(PeriodsLeftKey, countDownLeftCount);
            if (countDownLeftCount == 0)
                return false;
        }
        else
        {
            MyDebug.Log($"[GameTime] entered countdown mode, countdown_time: {countDownTime}"
                + $", countdown_count: {countDownLeftCount}");
            countDownMode = InCountDown;
            Store.SetInt(ModeKey, countDownMode);
        }

        (gameLeftTime, prevSecond) = (countDownTime, Unset);
        return true;
    }

    private void RunOut()
    {
        MyDebug.Log("Game Over");
        ShowTime();
        gameLeftTime = countDownTime = countDownMode = countDownLeftCount = Unset;
        Array.ForEach([LeftTimeKey, PeriodKey, ModeKey, PeriodsLeftKey], Store.DeleteKey);
        manager.ChangeState(GameManager.STATE_PLAYER_TIME_OVER);
    }
}
