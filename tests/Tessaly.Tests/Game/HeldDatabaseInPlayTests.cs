/*
 * Holds the server's database for the length of a using block and checks that the player is told
 * so, then that the same action succeeds after the block ends. One test covers connecting, the
 * other reading progress and storing a solve. Both finish by querying the database, to see that
 * the retry left exactly one row.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Popups;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Game;

/// <summary>Another program takes the server's database, as an SQLite shell or a backup may, while the player plays.</summary>
public sealed class HeldDatabaseInPlayTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("a new player's login", "en-US")]
    [InlineData("a new player's login", "zh-CN")]
    [InlineData("a returning player's socket", "en-US")]
    [InlineData("a returning player's socket", "zh-CN")]
    public void A_connection_says_that_another_program_holds_the_progress_and_is_made_once_it_lets_go(string who, string locale)
    {
        world.Locale = locale;
        // A returning player needs an earlier visit to the lobby; for a new one the server is only
        // started, so that its database can be held before any login.
        if (who.Contains("returning"))
            world.Launch().EnterLobby().Dispose();
        else
            world.StartServer();

        using var game = world.Launch();
        var events = game.RecordConnEvents();
        using (world.HoldDatabase())
        {
            game.UntilPopup("progress_in_use_play");
            // A single false: the connection failed once and was not retried behind the pop-up.
            Assert.Equal([false], events);
        }

        game.ClickText("reconnect");
        game.EnterLobby();
        Assert.Equal(["1"], world.AskDatabase("SELECT count(*) FROM players"));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ko-KR")]
    public void Reads_and_a_solve_say_that_another_program_holds_the_progress_and_work_once_it_lets_go(string locale)
    {
        world.Locale = locale;
        using var game = world.Launch().EnterLobby();
        game.OpenRankMenu().PlayRank(30);

        using (world.HoldDatabase())
        {
            game.SolveProblem();
            var refused = game.UntilPopup("progress_in_use_play");

            // The rank menu, which the player then comes back to, reads the progress again.
            game.PressBack();
            // The second pop-up has the same text, so it is told apart from the first by identity.
            game.Until(() => game.Popups.Exists(popup => popup != refused && popup.msgText.Text == refused.msgText.Text));
            game.PressBack();
            // With no loading window and no pop-up left, the failed read was reported once and
            // nothing still waits.
            game.Until(() => game.MenuState == InitManager.STATE_LOBBY_STATE
                && Scenes.Find(PopupFactory.LoadingWindowName) is null && game.Popups.Count == 0, "the lobby, told once");
        }

        game.OpenRankMenu().PlayRank(30);
        game.SolveProblem();
        // One row, though two solves were sent: the refused one left nothing behind. The query is
        // repeated until the row appears.
        game.Until(() => world.AskDatabase("SELECT count(*) FROM solves") is ["1"], "the solve is stored");
    }
}
