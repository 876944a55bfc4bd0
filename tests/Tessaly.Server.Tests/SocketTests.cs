using System.Diagnostics;
using System.Reflection;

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
    public async Task DroppedPlayersCanComeBack()
    {
        var ann = await JoinAsync();

        Server!.DropConnections();

        Assert.Null(await ann.ReceiveAsync());
        Assert.Equal(9999, (await (await JoinAsync()).SpendAsync(1)).gold);
    }
}
