/*
 * Drives GooglePlayGameService with its local profile through the sign-in window, and collects
 * each answer in a list by way of Note. One test cancels and tries again, the other signs in,
 * restarts the game and expects the same player without a window.
 */
using Tessaly.Services.SignIn;
using Tessaly.Services.SignIn.Local;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Services;

public sealed class SignInTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<(bool Ok, string? PlayerId)> answers = [];

    private static GooglePlayGameService Service => GooglePlayGameService.Instance;

    public void Dispose() => world.Dispose();

    [Fact]
    public void ACancelledSignInAnswersOnceAndCanBeTriedAgain()
    {
        using var game = world.Launch().EnterLobby();

        foreach (var cancel in new Action[] { () => game.ClickText("cancel"), game.PressBack })
        {
            game.Run(() => Service.LoginManually(Note));
            // Asked while the first window is still open: it must neither open another one nor get
            // an answer.
            game.Run(() => Service.LoginManually((_, _) => Assert.Fail("A second sign-in was answered.")));
            Assert.Single(game.Popups);
            cancel();
            game.DismissPopups();
        }
        // With no profile stored, the automatic sign-in answers false, the third such answer after
        // two cancelled ones.
        game.Run(() => Service.LoginAutomatically(Note));

        Assert.Equal([(false, null), (false, null), (false, null)], answers);
        Assert.False(Service.IsAuthenticated);
    }

    [Fact]
    public void TheProfileIsRememberedByTheNextRun()
    {
        using (var game = world.Launch().EnterLobby())
        {
            game.Run(() => Service.LoginManually(Note));
            game.ClickText("sign_in");
        }

        using var restarted = world.Launch().EnterLobby();
        // The stored profile alone signs nobody in; it takes a login call, which then needs no
        // window.
        Assert.False(Service.IsAuthenticated);
        restarted.Run(() => Service.LoginManually(Note));

        Assert.Empty(restarted.Popups);
        Assert.NotEmpty(Service.PlayerId!);
        Assert.NotEmpty(Service.DisplayName!);
        Assert.Equal([(true, Service.PlayerId), (true, Service.PlayerId)], answers);

        // A second service on the stage gives way to the first, which stays signed in.
        var second = App.Current.Stage.Add(new GooglePlayGameService(new LocalProfile()));
        Assert.True(second.IsDestroyed);
        Assert.True(Service.IsAuthenticated);
    }

    private void Note(bool ok, string? playerId) => answers.Add((ok, playerId));
}
