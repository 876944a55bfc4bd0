using Tessaly.Foundation.Options;
using Tessaly.Platform.Headless;
using Tessaly.Tests.Game;
using Tessaly.Tests.Support;
using Tessaly.Tsumego;

namespace Tessaly.Tests.Shell;

/// <summary>When nothing on the screen changes, the loop has nothing to wake for.</summary>
public sealed class RestTests : GameSceneTest
{
    private TimeSpan? NextFrameOnceSettled => NextFrameAfter(frames: 120);

    /// <summary>Runs frames, each painted as a window paints it, and asks how long the loop may then sleep.</summary>
    private TimeSpan? NextFrameAfter(int frames)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            App.Step();
            App.Paint();
        }
        return App.App.TimeToNextFrame;
    }

    [Fact]
    public void TheLobbyTheStoredGamesAndAProblemWaitForInputAlone()
    {
        World.StoreGame(9);
        Assert.Null(NextFrameOnceSettled);

        App.OpenTab("games");
        App.Until(() => App.Shows("Select all"));
        Assert.Null(NextFrameOnceSettled);

        App.OpenRankMenu().PlayRank(30);
        App.Until(() => TsumegoGameManager.Instance?.IsPlayerTurn == true);
        Assert.Null(NextFrameOnceSettled);

        // A change of a preference reaches the disk within a second, and the loop wakes for that if for nothing else.
        App.Run(() => Device.Preferences.SetInt("rest_test", 1));
        Assert.Equal(TimeSpan.FromSeconds(1), App.App.TimeToNextFrame);
    }

    [Fact]
    public void ARunningClockWakesTheLoopWhenItsSecondsChange()
    {
        StartTimedGameWithOneClickMoves();
        string first = ClockShows;
        for (int frame = 0; frame < 90 && ClockShows == first; frame++)
            NextFrameAfter(frames: 1);
        Assert.NotEqual(first, ClockShows);

        // No frame follows the change: the loop sleeps at once until the next second shows.
        var due = App.App.TimeToNextFrame;
        Assert.InRange(due!.Value.TotalSeconds, 0.9, 1.01);
        string shown = ClockShows;
        App.Step(due.Value / 2);
        Assert.Equal(shown, ClockShows);
        App.Step(due.Value / 2);
        Assert.NotEqual(shown, ClockShows);
        Assert.True(NextFrameAfter(frames: 2) > HeadlessHost.FrameTime, "asleep again");
    }

    [Fact]
    public void AClockThatStoodForAnAdvertRunsOnByItselfOnceItCloses()
    {
        StartTimedGameWithOneClickMoves();
        App.Step(TimeSpan.FromSeconds(10.5));
        App.Click("mid_counting");
        App.ClickText("by_using_ad");
        App.WatchAdvert();
        ClosePopup("open_none");
        string shown = ClockShows;

        SleepAsAWindowDoes(TimeSpan.FromSeconds(3), "the clock stopped");
        Assert.NotEqual(shown, ClockShows);
    }

    [Fact]
    public void TheTurnsStoneBlinksOnThroughItsRestsWhileTheLoopSleeps()
    {
        App.StartNewGame();
        App.UntilState(Tessaly.Game.GameManager.STATE_PLAYER_TURN);

        var faded = new List<float>();
        int frames = SleepAsAWindowDoes(TimeSpan.FromSeconds(6), "the stone stopped blinking", elapsed =>
        {
            float alpha = App.Manager.board.turnImg.Color.A;
            if (alpha < 0.6f && (faded.Count == 0 || elapsed.TotalSeconds - faded[^1] > 1))
                faded.Add((float)elapsed.TotalSeconds);
        });

        Assert.Equal(3, faded.Count);
        Assert.InRange(faded[2] - faded[1], 1.9, 2.1);
        Assert.True(frames < 6 * 60 * 0.6, $"{frames} frames: the loop never rests");
    }

    private string ClockShows => App.Manager.board.gameTimeLeftText.PlainText;

    /// <summary>With one-click moves the turn's stone does not blink, so the clock's seconds are all that change.</summary>
    private void StartTimedGameWithOneClickMoves()
    {
        App.Run(() =>
        {
            SaveData.TouchDropEnable = true;
            SaveData.SaveOption();
        });
        App.StartNewGame(clock: (5, 30, 3));
    }

    /// <summary>
    /// Nobody touches the window, and the loop goes on as a window's does: it sleeps for as long as the game lets it,
    /// and only then runs and paints a frame.
    /// </summary>
    /// <returns>The frames that ran.</returns>
    private int SleepAsAWindowDoes(TimeSpan span, string ifItSleepsForGood, Action<TimeSpan>? afterEachFrame = null)
    {
        int frames = 0;
        for (var elapsed = TimeSpan.Zero; elapsed < span; frames++)
        {
            var due = App.App.TimeToNextFrame;
            Assert.True(due is not null, $"The loop would sleep for good: {ifItSleepsForGood}.");
            App.Step(due.Value);
            App.Paint();
            elapsed += due.Value;
            afterEachFrame?.Invoke(elapsed);
        }
        return frames;
    }
}
