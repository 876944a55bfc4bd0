using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Reflection;
using Tessaly.Server.Sockets;

namespace Tessaly.Server.Tests;

public class SocketTests : ServerTest
{
    [Fact]
    public async Task TheReferenceClientLogsInAndGoesThroughEveryMessage()
    {
        Write("problems/ts/kyu/20/7.sgf", Sgf);
        Settings = Settings with { PingInterval = TimeSpan.FromMilliseconds(20) };
        var expired = await (await StrangerAsync()).LogInAsync("old");
        Clock.SetUtcNow(DateTimeOffset.Parse(expired.expiresAt));

        var peers = typeof(SocketTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(entry => entry.Key == "PeersFolder").Value!;
        string[] arguments = [Path.Combine(peers, "client.mjs"), Server!.Address.ToString(), expired.accessToken, Sgf];
        using var node = Process.Start(new ProcessStartInfo("node", arguments)
        {
            RedirectStandardError = true,
            Environment = { ["NODE_EXTRA_CA_CERTS"] = Path.Combine(Settings.Folder, "certificate.pem") },
        })!;
        var complaints = await node.StandardError.ReadToEndAsync();
        await node.WaitForExitAsync();

        Assert.True(node.ExitCode == 0, complaints);
    }

    [Fact]
    public async Task UnusablePacketsCloseTheirSocketAndDisturbNobodyElse()
    {
        var bystander = await JoinAsync("bob");
        string[] packets =
        [
            "", "9", "4", "42", "42{}", "42[]", "42[7]", "42[\"cut off", "42[\"\\ud800\"]", "40{}",
            $"42[\"{new string('x', 100_000)}\"]",
        ];

        foreach (var packet in packets)
        {
            var ann = await JoinAsync();
            await ann.SendAsync(packet);
            Assert.Null(await ann.ReceiveAsync());
        }

        var stranger = await (await StrangerAsync()).OpenAsync();
        await stranger.EmitAsync(SocketEvents.Request(MessageNames.TsumegoRankDefinition), "{}");
        Assert.Null(await stranger.ReceiveAsync());

        Assert.Equal(9999, (await bystander.SpendAsync(1)).gold);
        Assert.DoesNotContain(Log, line => line.Contains("Exception"));
    }

    [Fact]
    public async Task AMalformedRequestIsRefusedUnderItsIdAndTheSocketGoesOn()
    {
        var ann = await JoinAsync();
        await ann.EmitAsync("message:unheard_of_request", "{}");

        foreach (var (json, id) in new[] { ("""{"consumeGold":"a lot","transactionId":"t1"}""", "t1"), ("{", "") })
        {
            await ann.EmitAsync(SocketEvents.Request(MessageNames.ConsumeGold), json);
            var answer = await ann.NextAsync<ConsumeGoldResponse>(SocketEvents.Response(MessageNames.ConsumeGold));
            Assert.Equal((id, 400), (answer.transactionId, answer.result.code));
        }

        Assert.Equal(9999, (await ann.SpendAsync(1)).gold);
    }

    [Fact]
    public async Task PeersThatNeverAuthenticateOrStopAnsweringPingsAreCut()
    {
        Settings = Settings with { PingInterval = TimeSpan.FromMilliseconds(20), PingTimeout = TimeSpan.FromSeconds(3) };
        var stranger = await (await StrangerAsync()).OpenAsync();
        var silent = await JoinAsync();

        Assert.Null(await stranger.ReceiveAsync());
        Assert.Equal("2", await silent.ReceiveAsync());
        Assert.Null(await silent.ReceiveAsync());
    }

    [Fact]
    public async Task ASocketThatDoesNotLogInSoonIsCutWhileALoggedInOneStays()
    {
        Settings = Settings with
        {
            HandshakeTimeout = TimeSpan.FromSeconds(1),
            PingInterval = TimeSpan.FromMilliseconds(20),
            PingTimeout = TimeSpan.FromMinutes(10),
        };
        var ann = await JoinAsync();
        var stranger = await (await StrangerAsync()).OpenAsync();

        // Ann's own wait for a login ended before the stranger's.
        Assert.Null(await stranger.ReceiveAsync());
        Assert.Equal(9999, (await ann.SpendAsync(1)).gold);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task OneAddressCannotTakeEveryPlaceWhetherItsSocketsLogInOrNot(bool logIn)
    {
        Settings = Settings with { MaxConnections = 20, SocketsPerAddress = 5, NewPlayersPerAddress = 100 };

        // Started before the attackers, each of which would otherwise start a server of its own on the same folder.
        await StartAsync();
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var (opened, identities) = (0, 0);
        var refusals = new ConcurrentQueue<string>();

        // Reopens whatever closes, and comes back at once when refused; each identity takes two sockets. Beyond its
        // places, a socket of the address may still open, and its login is refused unless it takes its player's own.
        async Task AttackAsync()
        {
            for (var tries = 0; tries < 50 && !stopping.IsCancellationRequested; tries++)
            {
                var attacker = await StrangerAsync(from: "127.0.0.2");
                try
                {
                    var socket = logIn
                        ? await attacker.JoinAsync($"mallory-{Interlocked.Increment(ref identities) / 2}")
                        : await attacker.OpenAsync();
                    Interlocked.Increment(ref opened);
                    _ = Task.Run(async () =>
                    {
                        await socket.ReceiveAsync();
                        Interlocked.Decrement(ref opened);
                    });
                }
                catch (WebSocketException)
                {
                    refusals.Enqueue(attacker.RefusedWith.ToString());
                    attacker.Dispose();
                }
                catch (IOException)
                {
                    refusals.Enqueue("login");
                    attacker.Dispose();
                }
            }
        }

        var attacks = Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(AttackAsync)));
        await Until(() => !refusals.IsEmpty || attacks.IsCompleted);

        var ann = await JoinAsync("ann", from: "127.0.0.3");
        Assert.Equal(10000, (await ann.SpendAsync(0)).gold);
        await stopping.CancelAsync();
        await attacks;
        HashSet<string> expected = logIn
            ? ["login", nameof(HttpStatusCode.TooManyRequests)]
            : [nameof(HttpStatusCode.TooManyRequests)];
        Assert.Subset(expected, refusals.ToHashSet());
    }

    // Each fills the table with the sockets of three people, the first of whom holds the most; through a proxy, the
    // first comes from several /64s of one /48, which count as one person.
    [Theory]
    [InlineData(null, "127.0.0.5 127.0.0.5 127.0.0.5 127.0.0.5 127.0.0.6 127.0.0.6 127.0.0.7", "127.0.0.5", "127.0.0.3")]
    [InlineData(
        "127.0.0.4",
        "2001:db8:a:1::1 2001:db8:a:1::1 2001:db8:a:2::1 2001:db8:a:3::1 2001:db8:b:1::1 2001:db8:b:1::2 2001:db8:c::1",
        "2001:db8:a:4::1",
        "2001:db8:d::1")]
    public async Task AFullTableMakesRoomForAnotherPersonAtTheCostOfTheOneWhoHoldsTheMost(
        string? proxy, string filling, string crowded, string newcomer)
    {
        string[] addresses = filling.Split(' ');
        Settings = Settings with
        {
            MaxConnections = addresses.Length,
            SocketsPerAddress = addresses.Length - 1,
            TrustedProxies = proxy is null ? [] : [IPAddress.Parse(proxy)],
        };
        await StartAsync();

        List<WirePlayer> held = [];
        foreach (var (address, index) in addresses.Select((address, index) => (address, index)))
            held.Add(await (await FromAsync(proxy, address)).JoinAsync($"p-{index}"));

        // One more from the person who holds the most would take another's place for nothing.
        var refused = await FromAsync(proxy, crowded);
        Assert.Contains(PlayerConnection.Full, await refused.ConnectAsync(await refused.LogInAsync("p-new")));
        Assert.Null(await refused.ReceiveAsync());

        var ann = await (await FromAsync(proxy, newcomer)).JoinAsync("ann");
        Assert.Equal(10000, (await ann.SpendAsync(0)).gold);
        Assert.Null(await held[0].ReceiveAsync());
        foreach (var open in held.Skip(1))
            Assert.Equal(10000, (await open.SpendAsync(0)).gold);
    }

    // A household of three players at one address (through a proxy, at three /64s of one /48) and three single
    // players fill the table.
    [Theory]
    // The log names each address by its key: the household's first two, the stranger's and the newcomer's.
    [InlineData(
        null, "127.0.0.5 127.0.0.5 127.0.0.5 127.0.0.6 127.0.0.7 127.0.0.8", "127.0.0.2", "127.0.0.3",
        "127.0.0.5 127.0.0.5 127.0.0.2 127.0.0.3")]
    [InlineData(
        "127.0.0.4", "2001:db8:a:1::1 2001:db8:a:2::1 2001:db8:a:3::1 2001:db8:b::1 2001:db8:c::1 2001:db8:d::1",
        "2001:db8:e:1::7", "2001:db8:f::1",
        "2001:db8:a:1::/64 2001:db8:a:2::/64 2001:db8:e:1::/64 2001:db8:f::/64")]
    public async Task AStrangersUpgradesThatNeverLogInTakeNobodysPlaceWhilePlayersStillGetOne(
        string? proxy, string filling, string stranger, string newcomer, string keys)
    {
        string[] addresses = filling.Split(' ');
        var (homeKey, secondHomeKey, strangerKey, newcomerKey) = keys.Split(' ') switch
        {
            [var home, var second, var other, var next] => (home, second, other, next),
            _ => throw new ArgumentException(keys),
        };
        Settings = Settings with
        {
            MaxConnections = addresses.Length,
            SocketsPerAddress = addresses.Length - 1,
            TrustedProxies = proxy is null ? [] : [IPAddress.Parse(proxy)],
            LogRepeats = 2,
        };
        var path = Path.Combine(Folder, "server.log");
        LogFile = LogFile.ForServer(path, Settings, Clock, echo: null, unwritable: null);
        await StartAsync();
        var held = new List<WirePlayer>();
        foreach (var (address, index) in addresses.Select((address, index) => (address, index)))
            held.Add(await (await FromAsync(proxy, address)).JoinAsync(index < 3 ? $"home-{index}" : $"single-{index}"));

        // Upgrades that go at once, then upgrades that stay, until the room beside the table is full of them. Until
        // the server has seen the dropped ones go, they may still fill it.
        async Task<HttpStatusCode?> UpgradeAsync(bool drop)
        {
            var upgrade = await FromAsync(proxy, stranger);
            try
            {
                await upgrade.OpenAsync();
                return null;
            }
            catch (WebSocketException)
            {
                return upgrade.RefusedWith;
            }
            finally
            {
                if (drop)
                    upgrade.Dispose();
            }
        }

        for (var dropped = 0; dropped < 20; dropped++)
            Assert.Contains(await UpgradeAsync(drop: true), new HttpStatusCode?[] { null, HttpStatusCode.ServiceUnavailable });

        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        for (var stayed = 0; stayed < 2; await Task.Delay(10, patience.Token))
            stayed += await UpgradeAsync(drop: false) is null ? 1 : 0;
        for (var refusals = 0; refusals < 4; refusals++)
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await UpgradeAsync(drop: false));
        foreach (var open in held)
            Assert.Equal(10000, (await open.SpendAsync(0)).gold);

        // A household's player whose link dropped comes back into their own place, and a newcomer who has logged
        // in takes the household's oldest.
        var back = await (await FromAsync(proxy, addresses[0])).JoinAsync("home-0");
        Assert.Null(await held[0].ReceiveAsync());
        var ann = await (await FromAsync(proxy, newcomer)).JoinAsync("ann");
        Assert.Null(await held[1].ReceiveAsync());
        foreach (var open in held.Skip(2).Append(back).Append(ann))
            Assert.Equal(10000, (await open.SpendAsync(0)).gold);

        // The operator reads it all, each kind of line within the log's repeats.
        await StopAsync();
        LogFile.Dispose();
        var lines = File.ReadAllLines(path);
        string[] told =
        [
            $"Every place in the table of sockets is taken ({addresses.Length} in all)",
            $"A socket from {strangerKey} that waited beside the full table of sockets gave way to one from {homeKey}.",
            $"A player's new socket from {homeKey} took the place of their oldest, from {homeKey}",
            $"The oldest socket from {secondHomeKey}, of the address that holds the most, gave its place in the full "
                + $"table of sockets to a player from {newcomerKey}.",
        ];
        foreach (var line in told)
            Assert.Single(lines, logged => logged.Contains(line));
        Assert.Equal(2, lines.Count(line => line.Split(' ', 2)[1].StartsWith($"Refused a socket from {strangerKey}:")));
        Assert.Contains(lines, line => line.Contains(" more like it since ")
            && line.EndsWith($"the last: Refused a socket from {strangerKey}: every place in the table of sockets, and "
                + "beside it, is taken."));
    }

    // The table holds a household of three and three single players; the room beside it, two strangers' upgrades
    // from addresses of their own, which never log in.
    [Fact]
    public async Task AFullWaitingRoomGivesItsOldestToAnUpgradeButAPlayersWaitsSafelyTillItLogsIn()
    {
        string[] addresses = ["127.0.0.5", "127.0.0.5", "127.0.0.5", "127.0.0.6", "127.0.0.7", "127.0.0.8"];
        Settings = Settings with
        {
            MaxConnections = addresses.Length,
            SocketsPerAddress = 3,
            HandshakeTimeout = TimeSpan.FromMinutes(2),
        };
        await StartAsync();
        var held = new List<WirePlayer>();
        foreach (var (address, index) in addresses.Select((address, index) => (address, index)))
            held.Add(await (await StrangerAsync(address)).JoinAsync($"p-{index}"));
        WirePlayer[] strangers =
            [await (await StrangerAsync("127.0.0.20")).OpenAsync(), await (await StrangerAsync("127.0.0.21")).OpenAsync()];
        var next = 21;
        async Task<HttpStatusCode?> UpgradeAsync()
        {
            var upgrade = await StrangerAsync($"127.0.0.{++next}");
            try
            {
                await upgrade.OpenAsync();
                return null;
            }
            catch (WebSocketException)
            {
                return upgrade.RefusedWith;
            }
        }

        // Upgrades that have only just come keep their places; once they have waited a while, the oldest goes.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await UpgradeAsync());
        Clock.Advance(TimeSpan.FromSeconds(31));
        var back = await StrangerAsync(addresses[0]);
        var login = await back.LogInAsync("p-0");
        await back.OpenAsync();
        Assert.Null(await strangers[0].ReceiveAsync());

        // A flood of upgrades takes the other stranger's place, but not that of the player, who has yet to log in.
        Assert.Null(await UpgradeAsync());
        Assert.Null(await strangers[1].ReceiveAsync());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await UpgradeAsync());
        Assert.StartsWith("40", await back.HandshakeAsync(login));
        await back.NextAsync(SocketEvents.ConnectionCompleted);
        Assert.Null(await held[0].ReceiveAsync());

        // A newcomer, who finds the player's place beside the table free, takes the household's oldest once logged in.
        var ann = await JoinAsync("ann", from: "127.0.0.3");
        Assert.Null(await held[1].ReceiveAsync());
        foreach (var open in held.Skip(2).Append(back).Append(ann))
            Assert.Equal(10000, (await open.SpendAsync(0)).gold);
        Assert.Contains(
            "A socket from 127.0.0.20 that waited beside the full table of sockets gave way to one from 127.0.0.5.", Log);
    }

    // A household of three players holds all the sockets of its address (through a proxy, of its /64).
    [Theory]
    [InlineData(null, "127.0.0.5 127.0.0.5 127.0.0.5", "127.0.0.5")]
    [InlineData("127.0.0.4", "2001:db8:a:1::1 2001:db8:a:1::2 2001:db8:a:1::3", "2001:db8:a:1::/64")]
    public async Task APlayersReconnectAtTheirAddresssBoundTakesTheirOwnPlaceWhileAStrangersUpgradesTakeNone(
        string? proxy, string household, string key)
    {
        string[] addresses = household.Split(' ');
        Settings = Settings with
        {
            SocketsPerAddress = addresses.Length,
            HandshakeTimeout = TimeSpan.FromSeconds(5),
            TrustedProxies = proxy is null ? [] : [IPAddress.Parse(proxy)],
            LogRepeats = 1,
        };
        var path = Path.Combine(Folder, "server.log");
        LogFile = LogFile.ForServer(path, Settings, Clock, echo: null, unwritable: null);
        await StartAsync();
        var held = new List<WirePlayer>();
        foreach (var (address, index) in addresses.Select((address, index) => (address, index)))
            held.Add(await (await FromAsync(proxy, address)).JoinAsync($"home-{index}"));

        // Home-0's link dropped unseen: the game comes back, from another address of the same network.
        var back = await (await FromAsync(proxy, addresses[1])).JoinAsync("home-0");
        Assert.Null(await held[0].ReceiveAsync());

        // A stranger's upgrades open, as many beyond the bound as may wait for a login; none takes a place.
        var stranger = await FromAsync(proxy, addresses[2]);
        Assert.Equal(
            $"44{{\"message\":\"{SocketCensus.AddressFull}\"}}",
            await stranger.ConnectAsync(await stranger.LogInAsync("mallory")));
        Assert.Null(await stranger.ReceiveAsync());
        WirePlayer[] waiting =
            [await (await FromAsync(proxy, addresses[2])).OpenAsync(), await (await FromAsync(proxy, addresses[2])).OpenAsync()];
        for (var refusals = 0; refusals < 3; refusals++)
        {
            var refused = await FromAsync(proxy, addresses[2]);
            await Assert.ThrowsAsync<WebSocketException>(refused.OpenAsync);
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.RefusedWith);
        }

        // Those that wait are closed once the time for a login is up; the household stays.
        foreach (var upgrade in waiting)
            Assert.Null(await upgrade.ReceiveAsync());
        foreach (var open in held.Skip(1).Append(back))
            Assert.Equal(10000, (await open.SpendAsync(0)).gold);

        // The operator reads each, by the address's key, and a flood of refusals within the log's repeats.
        await StopAsync();
        LogFile.Dispose();
        var lines = File.ReadAllLines(path);
        string refusal = $"Refused a socket from {key}: its address has as many sockets open as it may, and as many "
            + "more waiting to log in.";
        string[] told =
        [
            $"A player's new socket from {key} took the place of their oldest from that address, which has as many "
                + "sockets open as it may.",
            $"Refused a player from {key}: their address has as many sockets open as it may.",
            refusal,
        ];
        foreach (var line in told)
            Assert.Single(lines, logged => logged.Split(' ', 2)[1] == line);
        Assert.Contains(lines, line => line.Contains(" 2 more like it since ") && line.EndsWith($"the last: {refusal}"));
    }

    [Fact]
    public async Task ClientsThatLeaveBeforeTheirAnswersAreSentLeaveNothingInTheLog()
    {
        const int Clients = 20;
        Settings = Settings with { SocketsPerAddress = Clients };
        var path = Path.Combine(Folder, "server.log");
        using var log = LogFile.ForServer(path, Settings, Clock, echo: null, unwritable: null);
        log.WatchExceptions();
        await using var server = await GameServer.StartAsync(Settings, clock: Clock, log: log.Write);
        var from = IPAddress.Parse("127.0.0.4");

        // Unreadable queries are answered at once, so answers are still on their way as each leaves: half of them
        // say goodbye first, and half just go.
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            using var player = await new WirePlayer(server.Address, server.Certificate, from).JoinAsync($"p-{client}");
            for (var query = 0; query < 300; query++)
                await player.EmitAsync(SocketEvents.KatagoRequest, "unreadable");
            if (client % 2 == 0)
                await player.SendAsync("41");
        })));

        // The address has all its places back once the server has seen every socket go.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        for (var opened = 0; opened < Clients;)
        {
            try
            {
                await Keep(new WirePlayer(server.Address, server.Certificate, from)).OpenAsync();
                opened++;
            }
            catch (WebSocketException)
            {
                await Task.Delay(10, patience.Token);
            }
        }

        // A task that failed with nobody to see it is told when it is collected.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Empty(File.ReadLines(path).SkipWhile(line => !line.Contains(" Listening on ")).Skip(1));
    }

    [Fact]
    public async Task DroppedPlayersCanComeBack()
    {
        var ann = await JoinAsync();

        Server!.DropConnections();

        Assert.Null(await ann.ReceiveAsync());
        Assert.Equal(9999, (await (await JoinAsync()).SpendAsync(1)).gold);
    }

    [Fact]
    public async Task APlayersNewSocketBeyondTheBoundClosesTheirOldest()
    {
        WirePlayer[] sockets = [await JoinAsync(), await JoinAsync(), await JoinAsync()];

        var fourth = await JoinAsync();

        Assert.Null(await sockets[0].ReceiveAsync());
        Assert.Equal("ann", fourth.Greeting.user!.deviceId);
        foreach (var open in new[] { sockets[1], sockets[2], fourth })
            Assert.Equal(10000, (await open.SpendAsync(0)).gold);
    }

    [Fact]
    public async Task BeyondTheTotalUpgradesWaitBesideTillThatIsFullAndAPlayerTakesTheTableOfOneWhoHasNotLoggedIn()
    {
        Settings = Settings with { MaxConnections = 2 };
        var ann = await JoinAsync();
        var stranger = await (await StrangerAsync("127.0.0.2")).OpenAsync();
        WirePlayer[] waiting = [await (await StrangerAsync("127.0.0.2")).OpenAsync(), await (await StrangerAsync("127.0.0.2")).OpenAsync()];

        var refused = await StrangerAsync("127.0.0.2");
        await Assert.ThrowsAsync<WebSocketException>(refused.OpenAsync);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.RefusedWith);

        // Bob's upgrade takes the place of a stranger's that waits beside, and his login the stranger's in the table.
        var bob = await JoinAsync("bob", from: "127.0.0.3");
        Assert.Null(await waiting[0].ReceiveAsync());
        Assert.Null(await stranger.ReceiveAsync());
        Assert.Equal(10000, (await bob.SpendAsync(0)).gold);
        Assert.Equal(10000, (await ann.SpendAsync(0)).gold);
        Assert.Contains(Log, line => line.Contains(
            "A socket from 127.0.0.2 that had not logged in gave its place in the full table of sockets to a player "
            + "from 127.0.0.3."));
    }
}
