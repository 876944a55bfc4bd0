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

        // A change of a preference is written soon after, and the loop wakes for that.
        App.Run(() => Device.Preferences.SetInt("rest_test", 1));
        Assert.Equal(TimeSpan.FromSeconds(0.5), App.App.TimeToNextFrame);
    }

    [Fact]
    public void ARunningClockWakesTheLoopWhenItsSecondsChange()
    {
        App.StartNewGame(clock: (5, 30, 3));
        // Right after a second has changed, the frames that may follow it still run.
        var due = NextFrameAfter(frames: 30);
        for (int frame = 0; frame < 60 && due <= HeadlessHost.FrameTime; frame++)
            due = NextFrameAfter(frames: 1);
        string shown = App.Manager.board.gameTimeLeftText.PlainText;

        // Then it sleeps until the next second shows.
        Assert.InRange(due!.Value.TotalSeconds, 0.1, 1);
        App.Step(due.Value - TimeSpan.FromMilliseconds(1));
        Assert.Equal(shown, App.Manager.board.gameTimeLeftText.PlainText);
        App.Step(TimeSpan.FromMilliseconds(1));
        Assert.NotEqual(shown, App.Manager.board.gameTimeLeftText.PlainText);
    }
}
