/*
 * Checks how popup windows take presses, stack, fade and fit the screen. Each test gets its own
 * world and a game that has entered the lobby, since xUnit builds a new instance for each. The
 * callbacks write to a shared list, so a test can assert which of them ran, how often and in what
 * order.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Popups;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Foundation;

public sealed class PopupTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TestGame game;
    private readonly List<string> calls = [];

    public PopupTests() => game = world.Launch().EnterLobby();

    public void Dispose()
    {
        game.Dispose();
        world.Dispose();
    }

    [Fact]
    public void OnlyTheFirstPressActsAndItBlocksTheBoardForAFrame()
    {
        var window = PopupFactory.CreateConfirmPopupWindow("?");
        window.SetAction1AndExitCallback(null, () => calls.Add("one"));
        window.SetAction2Callback(null, () => calls.Add("two"));
        window.ShowWindow();

        game.Click(window.action1Button);
        // The block outlasts the first frame after the click and is lifted in the second, so the
        // press that closes a window cannot also reach the board.
        game.Step();
        Assert.True(GameInputGuard.IsBlocked);
        game.Step();
        Assert.False(GameInputGuard.IsBlocked);

        // Both come while the window fades out. Either would add another entry to the list if an
        // answered window still listened.
        game.Click(window.action2Button);
        game.PressBack();
        game.Pass(PopupBase.FADE_OUT_TIME);
        Assert.Equal(["one"], calls);
        Assert.True(window.IsDestroyed);
    }

    [Fact]
    public void TheTopmostWindowAloneGetsTheBackKeyAndClicks()
    {
        PopupFactory.ShowMessage("below", () => calls.Add("below"));
        var fixedWindow = PopupFactory.CreateDisablePopupWindow("fixed");
        fixedWindow.SetAction1Callback("stay", () => calls.Add("stay"));
        fixedWindow.ShowWindow();
        // Lies on top of the other two, yet leaves the button of the fixed window in reach.
        PopupFactory.ShowLoadingWindow();

        // Has no effect at all: the message below is not answered and the app does not quit, as
        // the final asserts show.
        game.PressBack();
        Assert.Equal([fixedWindow.action1Button], game.ReachableControls());
        game.Click("stay");
        // This kind of window stays after its press, but its button goes dead, so that the
        // callback cannot run twice.
        Assert.False(fixedWindow.IsDestroyed || fixedWindow.action1Button.Interactable);

        fixedWindow.DestroyWindow();
        PopupFactory.DestroyLoadingWindow();
        // Only now, with both upper windows gone, does the key get to the message.
        game.PressBack();
        Assert.Equal(["stay", "below"], calls);
        Assert.False(game.App.QuitRequested);
    }

    [Fact]
    public void TheBackKeyPassesAWindowThatFadesOutToTheOneBeneathAndThenToTheScreen()
    {
        PopupFactory.ShowMessage("below", () => calls.Add("below"));
        PopupFactory.ShowMessage("above", () => calls.Add("above"));

        game.PressBack();
        // Goes to the lower message although the upper one is still on its way out.
        game.PressBack();
        Assert.Equal(["above", "below"], calls);
        Assert.False(game.App.QuitRequested);

        // Both still fade out, and in the lobby the back key quits.
        game.PressBack();
        // Proves that the third press came during both fades and not after them.
        Assert.Equal(2, Scenes.All<PopupBase>().Count(popup => popup is { IsActiveInScene: true, IsAnswered: true }));
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void TheThreeChoiceWindowStopsTimeUntilItStartsToClose()
    {
        var window = PopupFactory.CreateQueryPopupWindow("which?");
        window.SetAction11Callback("first", () => calls.Add("first"));
        window.SetAction12Callback("second", () => calls.Add("second"));
        window.ShowWindow(PopupBase.Position.bottom, PopupBase.Width.full);
        Assert.Equal(0, Time.Scale);

        game.Click("second");
        // No time has passed since the click, so the scale is restored at the start of the fade
        // and not at its end.
        Assert.Equal((1, "second"), (Time.Scale, Assert.Single(calls)));
    }

    [Fact]
    public void AVeryLongMessageScrollsAndLeavesItsButtonsInReach()
    {
        var window =
            PopupFactory.CreateConfirmPopupWindow(string.Join(' ', Enumerable.Repeat("word", 2000)), "Title").ShowWindow();
        game.Step();

        // Text that is too long must scroll at its normal size, neither shrinking nor pushing the
        // buttons off the screen.
        Assert.True(window.Find<ScrollView>()!.CanScroll);
        Assert.Equal(Theme.BodySize, window.msgText.ShownFontSize);
        Assert.Subset(
            game.ReachableControls().ToHashSet(), new HashSet<Control> { window.action2Button, window.exitButton });
    }

    [Fact]
    public void AWindowAtTheBottomStaysOnTheEdgeOfATallScreen()
    {
        var window = PopupFactory.CreateInfoPopupWindow("!").ShowWindow(PopupBase.Position.bottom);
        // Resized after the window is shown, so its place must follow the new screen and not just
        // be right at first.
        game.Resize(500, 1100);

        Assert.True(window.Find<Column>("InternalWindow")!.ScreenRect.Y <= 0);
        Assert.Contains(window.action1Button, game.ReachableControls());
    }

    [Fact]
    public void ALinkThatNothingOpensIsShown()
    {
        // Makes opening the link fail, upon which the address itself must appear as text.
        game.Device.CanOpenUrls = false;
        game.Run(Helper.MoveToMarket);
        Assert.True(game.Shows("market://details?id=com.orvelle.goclient"));
    }
}
