namespace Tessaly.Server.Tests;

public class LogTests : ServerTest
{
    [Fact]
    public async Task LinesOfAKindLeftOutInAMinuteAreCountedAsItEndsAndThenWrittenAgain()
    {
        var path = Path.Combine(Folder, "server.log");
        using var log = LogFile.ForServer(path, Settings with { LogRepeats = 3 }, Clock, echo: null, unwritable: null);
        await using var server = await GameServer.StartAsync(Settings, clock: Clock, log: log.Write);

        await SendUnusableAsync(server, 8);
        Clock.Advance(LogFile.Span);
        await SendUnusableAsync(server, 2);

        const string Unusable = "Closed a socket from 127.0.0.1 that sent something unusable.";
        Assert.Equal(
            [
                .. Enumerable.Repeat("2030-03-09T12:00:00 " + Unusable, 3),
                $"2030-03-09T12:01:00 ... and 5 more like it since 2030-03-09T12:00:00, the last: {Unusable}",
                .. Enumerable.Repeat("2030-03-09T12:01:00 " + Unusable, 2),
            ],
            File.ReadLines(path).SkipWhile(line => !line.Contains(" Listening on ")).Skip(1));
    }

    private async Task SendUnusableAsync(GameServer server, int sockets)
    {
        for (var opened = 0; opened < sockets; opened++)
        {
            var stranger = await Keep(new WirePlayer(server.Address, server.Certificate)).OpenAsync();
            await stranger.SendAsync("9");
            Assert.Null(await stranger.ReceiveAsync());
        }
    }
}
