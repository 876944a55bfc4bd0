/*
 * Follows the access token from the login that grants it, through its storage under "katago.auth",
 * to the handshake that offers it again or the refusal that replaces it. Launching the same
 * TestWorld twice stands for restarting the game on one device, because its folder and clock
 * outlast each game. OutsideServer is used where the test must dictate the login's answer or the
 * refusal. In the recorded connection events, false is a failed attempt and true a logon.
 */
using Tessaly.Foundation;
using Tessaly.Net;
using Tessaly.Tests.Support;
using Tessaly.Wire;

namespace Tessaly.Tests.Net;

public sealed class LoginTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheTokenIsKeptSecretAndReusedUntilItIsAboutToExpire()
    {
        var log = new StringWriter();
        var console = Console.Error;
        Console.SetError(log);
        AuthInfo first;
        try
        {
            using var game = world.Launch();
            // Logging is switched on and the error stream captured so that a leaked token would
            // show. Both are process-wide, so the finally block puts them back even when the logon
            // fails.
            MyDebug.setUseLog(true);
            Assert.True(LogsOnAsNewPlayer(game));
            first = game.Link.LoadAuthFromPrefs()!;
        }
        finally
        {
            MyDebug.setUseLog(false);
            Console.SetError(console);
        }

        string signature = first.accessToken.Split(':')[^1];
        // Proves that the log was really captured; without this line, the check that the signature
        // is absent would also pass on an empty log.
        Assert.Contains("[ConnManager] WebSocket connected", log.ToString());
        Assert.DoesNotContain(signature, log.ToString());
        Assert.DoesNotContain(signature, File.ReadAllText(Path.Combine(world.Folder, "preferences.json")));

        // The limit is thirty seconds: with 31 left the token is used again, with 30 it is
        // replaced. The order matters, since the first round leaves the token in place for the
        // second.
        foreach (var (secondsLeft, reused) in new[] { (31, true), (30, false) })
        {
            world.Clock.SetUtcNow(DateTimeOffset.Parse(first.expiresAt).AddSeconds(-secondsLeft));
            using var game = world.Launch();
            Assert.False(LogsOnAsNewPlayer(game));
            Assert.Equal(reused, game.Link.LoadAuthFromPrefs()!.accessToken == first.accessToken);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATokenThatTheServerRefusesCostsOneAttempt(bool expired)
    {
        using (var game = world.Launch().UntilLogon())
        {
            // Stored in plain, and with an expiry that the server does not share.
            string token = expired ? game.Link.LoadAuthFromPrefs()!.accessToken : "forged";
            var record = new AuthInfo { accessToken = token, expiresAt = "2040-01-01 00:00" };
            Device.Preferences.SetString("katago.auth", WireJson.Write(record));
        }

        // The stored expiry of 2040 makes the game offer the token, and after eight days the
        // server refuses even the one it granted itself. The refusal shows as a single false event
        // before the logon.
        world.Clock.Advance(TimeSpan.FromDays(8));
        using var again = world.Launch();
        var events = again.RecordConnEvents();
        again.UntilLogon();

        Assert.Equal([false, true], events);
    }

    [Fact]
    public void ATokenIsNeverOfferedToAnotherServer()
    {
        // Leaves a token from the first server in this world's preferences before the game is
        // pointed at the second.
        world.Launch().UntilLogon().Dispose();
        using var other = new TestWorld();
        other.StartServer();
        world.FindServer = () => Task.FromResult(new ServerEndpoint(other.Server!.Address, other.Server.Certificate));

        using var elsewhere = world.Launch();
        var events = elsewhere.RecordConnEvents();

        Assert.True(LogsOnAsNewPlayer(elsewhere));
        // A lone true event shows that no attempt was refused first, as one offering the foreign
        // token would have been.
        Assert.Equal([true], events);
    }

    [Fact]
    public void ANewPlayerRefusedForTheirAddressIsToldSoAndJoinsOnceTheServerTakesThem()
    {
        // Both games reach the server from the same machine, so the neighbour uses up the single
        // place for new players at that address.
        world.ServerSettings = world.ServerSettings with { NewPlayersPerAddress = 1 };
        world.StartServer();
        using (var neighbour = new TestWorld())
        {
            neighbour.FindServer = () => Task.FromResult(new ServerEndpoint(world.Server!.Address, world.Server.Certificate));
            neighbour.Launch().UntilLogon().Dispose();
        }

        using var game = world.Launch();
        var events = game.RecordConnEvents();
        game.UntilPopup("too_many_new_players");

        // Tries a moment apart would meet the same refusal, so the player is asked at the first.
        Assert.Equal([false], events);
        game.ClickText("reconnect");
        game.UntilPopup("too_many_new_players");

        world.StopServer();
        world.ServerSettings = world.ServerSettings with { NewPlayersPerAddress = 30 };
        world.StartServer();
        game.ClickText("reconnect");
        // The refused attempts created no player, so the one who finally gets in still counts as
        // new.
        Assert.True(LogsOnAsNewPlayer(game));
    }

    [Fact]
    public void WithUnusableKeysTheGameStillLogsOnAndStoresNoToken()
    {
        // A file where the key folder belongs makes the keys unusable.
        File.WriteAllText(Path.Combine(world.Folder, "keys"), "in the way of the folder");

        using var game = world.Launch().UntilLogon();

        Assert.False(Device.Preferences.HasKey("katago.auth"));
    }

    /// <summary>
    /// Three ways to fail: an error status despite a token in the body, a success with an empty
    /// token, and a success whose body is not JSON.
    /// </summary>
    [Theory]
    [InlineData(500, """{"accessToken":"t"}""")]
    [InlineData(200, """{"accessToken":""}""")]
    [InlineData(200, "<html>")]
    public void AFailedLoginGoesOnWithoutATokenAndIsRepeated(int status, string body)
    {
        using var server = new OutsideServer();
        server.Expect(OutsideServer.Login);
        server.Tell("answerLogin", status, body);
        // The handshake is still sent, but without any values. After the refusal, LogOn expects a
        // login first, which proves that it is repeated.
        Assert.Equal("{}", server.Expect("handshake"));
        server.Tell("refuse", "NO_TOKEN");

        server.LogOn();
    }

    /// <summary>
    /// The token's code may stand anywhere in the refusal, but its case counts: in lower case the
    /// game keeps its token and goes straight to the next handshake.
    /// </summary>
    [Theory]
    [InlineData("auth failed: TOKEN_EXPIRED!", true)]
    [InlineData("token_expired", false)]
    public void OnlyARefusalThatNamesTheTokenLeadsToANewLogin(string refusal, bool logsInAgain)
    {
        using var server = new OutsideServer();
        server.GrantLogin();
        server.Expect("handshake");
        server.Tell("refuse", refusal);

        server.Expect(logsInAgain ? OutsideServer.Login : "handshake");
    }

    /// <summary>
    /// Reads the flag inside the connection event, because it is already down when UntilLogon
    /// returns. Earlier failed attempts raise the event too, so the last one, the logon, decides.
    /// </summary>
    private static bool LogsOnAsNewPlayer(TestGame game)
    {
        // The lobby takes the flag down once it has greeted the player.
        bool isNew = false;
        InitManager.Instance.ConnEvent += _ => isNew = InitManager.newUser;
        game.UntilLogon();
        return isNew;
    }
}
