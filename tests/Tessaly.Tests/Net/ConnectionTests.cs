/*
 * Checks how the game finds its server, logs on, notices a loss and reconnects, and which
 * certificates it accepts. TestWorld runs the project's server and can stop it or drop its
 * connections, while OutsideServer stands in where the test must give the server's side of the
 * talk itself. Connection events are recorded as true or false, so their number and order show how
 * often the game tried.
 */
using Tessaly.Foundation;
using Tessaly.Net;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Net;

public sealed class ConnectionTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AnUnreachableServerIsTriedThreeTimesAndThenOnRequest()
    {
        world.StartServer();
        world.StopServer();
        using var game = world.Launch();
        var events = game.RecordConnEvents();

        game.UntilPopup("not_connected");
        // One round of attempts reports four failures over about three seconds of game time and
        // then asks the player. The round started by the button adds four more, which makes eight.
        Assert.Equal([false, false, false, false], events);
        Assert.Equal(3, Time.SinceStart, 0.1);

        game.ClickText("reconnect");
        game.UntilPopup("not_connected");
        Assert.Equal(8, events.Count);

        world.StartServer();
        game.ClickText("reconnect");
        game.UntilScene(InitManager.LOBBY_SCENE);
    }

    [Fact]
    public void ADropAsksAtOnceAndAReconnectContinuesTheGame()
    {
        using var game = world.Launch().EnterLobby();
        var events = game.RecordConnEvents();
        int continued = 0;
        game.Link.GameContinues += () => continued++;

        world.Server!.DropConnections();
        var popup = game.UntilPopup("not_connected");
        Assert.False(game.Link.hasLogon());
        // A packet sent without a logon is reported as not sent instead of waiting for the
        // connection.
        Assert.False(game.Await(() => game.Link.SendKatagoPacketAsync("{}^{}")));

        game.ClickText("reconnect");
        game.UntilLogon();
        // A single false before the true: after a drop the game asks the player without a round of
        // attempts of its own.
        Assert.Equal([false, true], events);
        Assert.Equal((1, true), (continued, popup.IsDestroyed));

        // The same popup must also offer a way out, so the game cuts the link itself and the
        // server is gone before the player gives up.
        game.Run(game.Link.Disconnect);
        game.UntilPopup("not_connected");
        world.StopServer();
        game.ClickText("reconnect");
        game.ClickText("application_quit");
        Assert.True(game.App.QuitRequested);
    }

    /// <summary>
    /// The other side may end the connection in an orderly way, with no error to notice. The player
    /// has to be told all the same.
    /// </summary>
    [Theory]
    [InlineData("dismiss")]
    [InlineData("hangUp")]
    public void APoliteEndIsADropToo(string order)
    {
        using var server = new OutsideServer().LogOn();

        server.Tell(order);

        server.Game.UntilPopup("not_connected");
    }

    [Fact]
    public void TheSocketIsClosedWithItsOwner()
    {
        using var server = new OutsideServer().LogOn();

        server.Game.Run(server.Game.Link.Destroy);

        server.Expect("disconnect");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void ACertificateThatIsNotTheExpectedOneIsRefusedAndTheSettingNamed(bool namesAnother, bool tokenCached)
    {
        // A cached token takes the game past the login, so that the socket's own check is what stands in the way.
        using (world.Launch().UntilLogon())
        {
            string plain = Wire.WireJson.Write(ConnManager.Instance.LoadAuthFromPrefs()!);
            // The token is stored as plain JSON, or emptied so that the game has to log in first.
            Device.Preferences.SetString("katago.auth", tokenCached ? plain : "");
        }

        string? named = namesAnother ? OutsideServer.WriteCertificate(world.Folder).Certificate : null;
        world.Settings = world.Settings with { Server = world.Server!.Address.ToString(), ServerCertificate = named };
        world.FindServer = () => Task.FromResult(ServerEndpoint.FromSettings(world.Settings));
        using var game = world.Launch();

        string address = world.Server.Address.GetLeftPart(UriPartial.Authority);
        // The two messages differ because the remedies do: with a certificate named, the popup
        // also gives its path, and otherwise only the server's address.
        var popup = namesAnother
            ? game.UntilPopup("server_certificate_other", address, named!)
            : game.UntilPopup("server_certificate_untrusted", address);
        Assert.Contains("TESSALY_SERVER_CERT", popup.msgText.Text);
        // A refused certificate says nothing against the token, so a cached one is kept.
        Assert.Equal(tokenCached, game.Link.LoadAuthFromPrefs() is not null);
        // Without the token a login is needed, and that request must refuse the certificate too.
        game.Link.ClearCachedAuth();
        Assert.Null(game.Await(game.Link.EnsureAuthAsync));
    }

    [Fact]
    public async Task OtherRequestsTrustTheCertificateOnlyAtTheGameServersAddress()
    {
        Uri own, alias;
        HttpClient forOwn, forAlias;
        // The address and both clients are taken while a game is running and used after it has
        // closed.
        using (world.Launch().UntilLogon())
        {
            own = new Uri(ConnManager.BaseUrl + "/nothing");
            alias = new UriBuilder(own) { Host = "localhost" }.Uri;
            (forOwn, forAlias) = (ConnManager.CreateHttpClient(own), ConnManager.CreateHttpClient(alias));
        }

        using (forOwn)
        using (forAlias)
        {
            // A 404 is enough, since an answer of any kind means that the secure connection was
            // accepted.
            Assert.Equal(404, (int)(await forOwn.GetAsync(own)).StatusCode);
            // The same server under another host name. The exception for its certificate is bound
            // to the address, so the ordinary check applies and fails.
            var refusal = await Assert.ThrowsAsync<HttpRequestException>(() => forAlias.GetAsync(alias));
            Assert.Equal(HttpRequestError.SecureConnectionError, refusal.HttpRequestError);
        }
    }

    [Fact]
    public void WhenThereIsNoServerThePlayerIsToldWhyAndMayTryAgain()
    {
        // The search is repeated on each reconnect: it fails twice with the same reason, then
        // finds the server started in between.
        world.FindServer = () => world.Server is { } server
            ? Task.FromResult(new ServerEndpoint(server.Address, server.Certificate))
            : throw new IOException("The disk is full.");
        using var game = world.Launch();

        game.UntilPopup("server_start_failed", "The disk is full.");
        game.ClickText("reconnect");
        game.UntilPopup("server_start_failed", "The disk is full.");
        world.StartServer();
        game.ClickText("reconnect");

        game.UntilLogon();
    }

    /// <summary>
    /// Without a port 6656 is used, but a written :443 is kept. Uri reports 443 for both, so the
    /// two have to be told apart by the setting's text.
    /// </summary>
    [Theory]
    [InlineData("https://go.example", "https://go.example:6656/")]
    [InlineData("https://go.example:443/", "https://go.example/")]
    [InlineData("https://[::1]:7000", "https://[::1]:7000/")]
    public void TheServerSettingHasADefaultPort(string setting, string address) =>
        Assert.Equal(address, ServerEndpoint.FromSettings(world.Settings with { Server = setting }).Address.ToString());

    /// <summary>
    /// Wrong are a scheme other than https, a missing scheme, a path, a certificate file that does
    /// not exist, and one that exists but holds no certificate. The message starts with the setting
    /// to correct.
    /// </summary>
    [Theory]
    [InlineData("http://go.example", null, "TESSALY_SERVER is")]
    [InlineData("go.example:6656", null, "TESSALY_SERVER is")]
    [InlineData("https://go.example/play", null, "TESSALY_SERVER is")]
    [InlineData("https://go.example", "missing.pem", "TESSALY_SERVER_CERT")]
    [InlineData("https://go.example", "Tessaly.dll", "TESSALY_SERVER_CERT")]
    public void ABadSettingIsNamed(string server, string? certificate, string complaint)
    {
        var settings = world.Settings with { Server = server, ServerCertificate = certificate };

        Assert.StartsWith(complaint, Assert.Throws<FormatException>(() => ServerEndpoint.FromSettings(settings)).Message);
    }
}
