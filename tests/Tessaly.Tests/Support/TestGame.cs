using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Net;
using Tessaly.Platform.Headless;
using Tessaly.Services.Adverts.Local;
using Tessaly.Shell;

namespace Tessaly.Tests.Support;

/// <summary>The whole game with no window, driven as a player drives it.</summary>
public sealed partial class TestGame : HeadlessHost
{
    /// <param name="start">Puts the game together, as the program does.</param>
    internal TestGame(TestWorld world, Action start, int width, int height)
        : base(world.Folder, world.Clock, world.Clock.Advance, width, height)
    {
        World = world;
        Device.Locale = world.Locale;
        HoldClockWhile = () => ConnManager.Instance is { IsWaitingForServer: true };
        GameStatics.Reset();
        if (!world.AsksConsent)
            LocalConsent.Remember(allowed: true);
        Run(start);
        Step();
    }

    public TestWorld World { get; }

    /// <summary>The pop-ups that wait for an answer, bottom first.</summary>
    public List<PopupBase> Popups =>
        [.. Scenes.All<PopupBase>().Where(popup => popup.IsActiveInScene && !popup.IsAnswered)];

    /// <summary>Waits for a scene to be there with its loading window gone.</summary>
    public void UntilScene(string name) =>
        Until(() => Scenes.Current == name && !Scenes.IsLoading && Scenes.Find(PopupFactory.LoadingWindowName) is null, name);

    /// <summary>Waits for a pop-up whose message holds the text of a key.</summary>
    public PopupBase UntilPopup(string key, params object[] arguments)
    {
        string text = Words.Format(key, arguments);
        Assert.NotEmpty(text);
        PopupBase? found = null;
        Until(() => (found = Popups.Find(popup => popup.msgText.Text.Contains(text))) is not null, $"a pop-up says \"{text}\"");
        return found!;
    }

    /// <summary>
    /// Waits with the clock standing still, so that however long the server or another thread takes to answer, on a
    /// busy machine too, costs the game no time.
    /// </summary>
    public T WithClockHeld<T>(Func<T> wait)
    {
        var usually = HoldClockWhile;
        HoldClockWhile = () => true;
        try
        {
            return wait();
        }
        finally
        {
            HoldClockWhile = usually;
        }
    }

    /// <inheritdoc cref="WithClockHeld{T}"/>
    public void WithClockHeld(Action wait) => WithClockHeld(() =>
    {
        wait();
        return true;
    });

    /// <summary>Clicks the control that shows the text of a key.</summary>
    public void ClickText(string key, params object[] arguments) => Click(Words.Format(key, arguments));

    /// <summary>
    /// Closes every pop-up but the consent form with the back key, also those that follow from closing one.
    /// </summary>
    public void DismissPopups()
    {
        Step();
        for (int guard = 0; Scenes.Find<PopupBase>() is { Name: not LocalConsent.FormName }; guard++)
        {
            Assert.True(guard < 500, "A pop-up does not close: " + string.Join(" | ", VisibleTexts()));

            // While the last one fades out, the back key would reach the screen beneath.
            if (Popups.Count > 0)
                PressBack();
            else
                Step();
        }
    }

    /// <summary>Waits for the logon and the lobby, closes the greetings, and allows adverts if that is asked.</summary>
    public TestGame EnterLobby()
    {
        UntilScene(InitManager.LOBBY_SCENE);
        Step(10);
        DismissPopups();
        if (LocalConsent.Allowed is null)
            AnswerConsent("allow");
        return this;
    }
}
