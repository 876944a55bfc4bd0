/*
 * Tests what the server's log writes, counts and leaves out, and how byte sizes are put into
 * words. Most tests write through a LogFile, some directly and some by way of an in-process server
 * that is given its Write method, and then read the file back. The test clock stands still unless
 * it is advanced, so the times in the lines can be predicted. A count that is still open is
 * written when the log is disposed, so several tests close it in a block before they read.
 */
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Tessaly.Server.Storage;

namespace Tessaly.Server.Tests;

public class LogTests : ServerTest
{
    [Fact]
    public async Task LinesOfAKindLeftOutInAMinuteAreCountedAsItEndsAndThenWrittenAgain()
    {
        var path = Path.Combine(Folder, "server.log");
        using var log = LogFile.ForServer(path, Settings with { LogRepeats = 3 }, Clock, echo: null, unwritable: null);
        await using var server = await GameServer.StartAsync(Settings, clock: Clock, log: log.Write);

        // Of these 8 lines, 3 are written and 5 are counted. Once the clock has moved on by a
        // minute, the count is written and the kind starts afresh, so the next 2 lines appear in
        // full.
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

    [Theory]
    [InlineData("2001:db8:{0:x}:{1:x}::{2:x}")]
    [InlineData("2001:db8:{0:x}:{1:x}::/64")]
    [InlineData("[fe80::{0:x}:{1:x}%eth0]:{2}")]
    [InlineData("[2001:db8::{0:x}]:{1}")]
    [InlineData("::ffff:10.{0}.{1}.{2}")]
    [InlineData("10.{0}.{2}.{0}:{1}")]
    public void LinesThatDifferOnlyInTheirAddressesAreOfOneKind(string address)
    {
        var path = Path.Combine(Folder, "server.log");
        using (var log = new LogFile(path, afresh: true, Clock, repeats: 3))
        {
            // The fixed seed gives the same addresses on every run, so a failure can be repeated.
            var random = new Random(7);
            for (var line = 0; line < 500; line++)
            {
                var from = string.Format(address, random.Next(0, 256), random.Next(1, 65536), random.Next(0, 256));
                log.Write($"Closed a socket from {from} that sent something unusable.");
            }
        }

        var lines = File.ReadAllLines(path);
        // If the addresses are masked, all 500 lines are one kind: 3 are written and 1 line counts
        // the other 497. An address form that is not recognised would give many more lines.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("2030-03-09T12:00:00 ... and 497 more like it since 2030-03-09T12:00:00, the last: ", lines[^1]);
    }

    [Theory]
    [InlineData(0, "0 bytes")]
    [InlineData(1, "1 byte")]
    [InlineData(1023, "1023 bytes")]
    [InlineData(1536, "1.5 KiB")]
    [InlineData(1024 * 1024, "1 MiB")]
    [InlineData((10 * 1024 * 1024) + (100 * 1024), "10.1 MiB")]
    [InlineData((1024 * 1024) - 1, "1 MiB")]
    [InlineData(16L << 40, "16 TiB")]
    public void SizesAreWrittenInTheLargestUnitThatFitsToATenth(long bytes, string text) =>
        Assert.Equal(text, ByteSize.Text(bytes));

    [Fact]
    public void ErrorsOfAnotherTypeOrMessageAreOfAnotherKindHoweverAlikeTheirLinesBegin()
    {
        var path = Path.Combine(Folder, "server.log");
        using (var log = new LogFile(path, afresh: true, Clock, repeats: 3))
        {
            log.WatchExceptions();

            // The lines of tasks that failed unseen share their first few hundred characters.
            for (var failed = 0; failed < 20; failed++)
                FailUnseen(new WebSocketException(WebSocketError.InvalidState, $"The socket {failed} is closing."));
            FailUnseen(new InvalidOperationException("The ledger is closed."));
            // The same message under another exception type must be written in its own right.
            FailUnseen(new IOException("The ledger is closed."));
            // A task's unseen failure is reported only when its finalizer runs, so a collection is
            // forced while the log is still open.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        var text = File.ReadAllText(path);
        Assert.Contains("---> System.InvalidOperationException: The ledger is closed.", text);
        Assert.Contains("---> System.IO.IOException: The ledger is closed.", text);
        Assert.Contains(" ... and 17 more like it since ", text);
    }

    [Fact]
    public void BeyondTheKindsRememberedNewKindsShareOneCountAndImportantOnesAnother()
    {
        var path = Path.Combine(Folder, "server.log");
        using (var log = new LogFile(path, afresh: true, Clock, repeats: 2))
        {
            // With K for KindsRemembered, the first K kinds get a line each. The other 2K share
            // one count, of which 2 lines are written and 2K - 2 counted.
            for (var kind = 0; kind < 3 * LogFile.KindsRemembered; kind++)
                log.Write($"Skipped the problem {Letters(kind)}: it has no stones.");
            // The shared count of new kinds is used up by now, so this line appears only because
            // important ones have another.
            log.Write("The engine failed (attempt 1 of 2): GNU Go ended.", important: true);
        }

        var lines = File.ReadAllLines(path);
        // K remembered kinds, 2 lines of the shared count, the important line and the closing
        // count.
        Assert.Equal(LogFile.KindsRemembered + 2 + 1 + 1, lines.Length);
        Assert.EndsWith(" The engine failed (attempt 1 of 2): GNU Go ended.", lines[^2]);
        Assert.EndsWith(
            $" ... and {2 * LogFile.KindsRemembered - 2:N0} more of other kinds since 2030-03-09T12:00:00, the last: "
                + $"Skipped the problem {Letters(3 * LogFile.KindsRemembered - 1)}: it has no stones.",
            lines[^1]);
    }

    [Fact]
    public async Task AnEngineCrashPastTheSizeIsStillWrittenButImportantLinesCannotFloodEither()
    {
        var path = Path.Combine(Folder, "server.log");
        var settings = Settings with { LogMaxBytes = 1024, GnuGo = "/bin/false" };
        using var log = LogFile.ForServer(path, settings, Clock, echo: null, unwritable: null);
        await using var server = await GameServer.StartAsync(settings, clock: Clock, log: log.Write);
        for (var sent = 0; !File.ReadAllText(path).Contains(" The log has reached 1,024 bytes "); sent += 5)
        {
            // This ends the test with a failure, instead of looping for ever, if the note about
            // the size never comes.
            Assert.InRange(sent, 0, 100);
            await SendUnusableAsync(server, 5);
        }

        // A GNU Go that ends at once is given up, which is told as a setting to mend.
        var ann = await Keep(new WirePlayer(server.Address, server.Certificate)).JoinAsync("ann");
        Assert.NotNull((await ann.AskEngineAsync(WirePlayer.Query("q", "B E5"))).error);
        var afterNote = File.ReadLines(path).SkipWhile(line => !line.Contains(" The log has reached ")).Skip(1);
        Assert.Contains(afterNote, line => line.Contains(" GNU Go cannot play: TESSALY_GNUGO (/bin/false) ended before "));
        Assert.DoesNotContain(afterNote, line => line.Contains("unusable"));

        // A hundred lines of different kinds come to over 4,000 bytes, well past the second limit
        // of 2,048, which is twice LogMaxBytes and holds for important lines.
        for (var kind = 0; kind < 100; kind++)
            log.Write($"The request {Letters(kind)} failed.", important: true);
        var lines = File.ReadAllLines(path);
        Assert.EndsWith(" The log has reached 2,048 bytes and leaves out everything else.", lines[^1]);
        // The last line written may end somewhat short of the limit, and the closing note may go
        // past it by its own length.
        Assert.InRange(new FileInfo(path).Length, 2048 - 100, 2048 + lines[^1].Length + 1);
    }

    /// <summary>Leaves a task that failed, with its stack, for nobody to see.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailUnseen(Exception error)
    {
        try
        {
            // Throwing gives the exception a stack trace, which one that was merely constructed
            // would lack.
            throw error;
        }
        catch (Exception thrown)
        {
            _ = Task.FromException(thrown);
        }
    }

    /// <summary>A word for a number, of letters that no kind of line masks as it masks numbers and addresses.</summary>
    private static string Letters(int number)
    {
        var word = "";
        do
        {
            // The number is written in base 20 with the letters g to z as digits, which leaves out
            // the hexadecimal a to f. So 0 gives "g" and 25, being 1 * 20 + 5, gives "hl".
            // Different numbers give different words.
            word = (char)('g' + number % 20) + word;
            number /= 20;
        }
        while (number > 0);
        return word;
    }

    private async Task SendUnusableAsync(GameServer server, int sockets)
    {
        for (var opened = 0; opened < sockets; opened++)
        {
            var stranger = await Keep(new WirePlayer(server.Address, server.Certificate)).OpenAsync();
            await stranger.SendAsync("9");
            // Waiting for the server to close each socket keeps the number of logged lines equal
            // to the number of sockets.
            Assert.Null(await stranger.ReceiveAsync());
        }
    }
}
