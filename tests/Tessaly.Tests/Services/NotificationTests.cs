/*
 * Tests notifications that arrive while the game is open, both on their way to the Android system
 * and as notices on the screen. AndroidForegroundNotification talks to a local bridge, which
 * records the calls so that tests can inspect the objects built. Messages also come as JSON files
 * dropped into the world's push folder, which the running game reads, shows and deletes. Errors
 * are caught by replacing Console.Error, which the whole process shares, for the length of each
 * test.
 */
using SkiaSharp;
using Tessaly.Foundation.Popups;
using Tessaly.Services.Notifications;
using Tessaly.Services.Notifications.Local;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TextWriter realErrorLog = Console.Error;
    private readonly StringWriter errorLog = new();

    /// <summary>
    /// Runs before any test launches a game, so messages from the start of the game are caught too.
    /// </summary>
    public NotificationTests() => Console.SetError(errorLog);

    private static LocalBridge Bridge => (LocalBridge)AndroidForegroundNotification.Bridge;

    private string PushFolder => Path.Combine(world.Folder, "push");

    /// <summary>
    /// The real log is put back before the writer is disposed, so that nothing can write to a
    /// closed one.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(realErrorLog);
        errorLog.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The rows stand on both sides of two limits. From level 23 the flags gain 0x04000000, so
    /// 0x08000000 becomes 0x0C000000, and from level 26 a channel is used.
    /// </summary>
    [Theory]
    [InlineData(22, 0x08000000, false)]
    [InlineData(23, 0x0C000000, false)]
    [InlineData(25, 0x0C000000, false)]
    [InlineData(26, 0x0C000000, true)]
    public void ANotificationIsBuiltAsItsSystemExpects(int sdkLevel, int pendingFlags, bool hasChannel)
    {
        using var game = world.Launch().EnterLobby();
        Bridge.SdkLevel = sdkLevel;

        game.Run(() => AndroidForegroundNotification.Show(null, "First"));
        // Kept before the second message, to show that the id changes while the channel is created
        // once and used again.
        var (firstId, channel) = (Bridge.LastPosted!.Value.Id, Bridge.Channels.Values.SingleOrDefault());
        game.Step();
        game.Run(() => AndroidForegroundNotification.Show("<color=red>Second</color>", null));
        var (id, builder) = Bridge.LastPosted.Value;

        Assert.True(game.Shows("First") && game.Shows("<color=red>Second</color>"));
        Assert.NotEqual(firstId, id);
        Assert.Equal(hasChannel ? ["foreground_push_channel", "Push Notifications", 4] : null, channel?.Arguments);
        Assert.Same(channel, Bridge.Channels.Values.SingleOrDefault());
        // The priority is set only on systems without channels; with one, the importance is given
        // to the channel instead.
        Assert.Equal(hasChannel ? null : 1, builder["setPriority"]);
        var pending = (LocalObject)builder["setContentIntent"]!;
        Assert.Equal(0x24000000, ((LocalObject)pending.Arguments[2]!)["addFlags"]);
        Assert.Equal(pendingFlags, pending.Arguments[3]);
        // Each Java object opened through the bridge must be released, or handles would pile up
        // with every message.
        Assert.Equal(0, Bridge.OpenHandles);
    }

    /// <summary>
    /// A message may carry emoji, which the system's colour emoji font draws. Without such a font they are left
    /// out, never drawn as empty boxes.
    /// </summary>
    [Fact]
    public void AnEmojiIsDrawnInColourOrLeftOut()
    {
        using var game = world.Launch().EnterLobby();
        // Depends on the fonts of the machine that runs the test, so either branch below may be
        // the one checked.
        bool hasEmojiFont = SKFontManager.Default.MatchCharacter(Gift) is not null;

        // The variation selector U+FE0F belongs to the emoji and must vanish with it. Both spaces
        // around the emoji remain, hence the two spaces in the text to compare with.
        var withEmoji = LabelPixels(game, $"Gold {char.ConvertFromUtf32(Gift)}\uFE0F for you");
        var without = LabelPixels(game, "Gold  for you");
        if (hasEmojiFont)
            Assert.True(Colourful(withEmoji) > Colourful(without) + 50, $"{Colourful(withEmoji)} {Colourful(without)}");
        else
            Assert.Equal(without, withEmoji);

        // Drawn glyph by glyph, a skin tone would be a swatch beside its hand.
        Assert.Equal(LabelPixels(game, "Thanks \U0001F44D!"), LabelPixels(game, "Thanks \U0001F44D\U0001F3FD!"));
    }

    private const int Gift = 0x1F381;

    /// <summary>
    /// Counts pixels whose strongest and weakest channels differ by more than 80. Grey text such as
    /// (200, 200, 200) gives 0, while an orange (255, 160, 0) gives 255.
    /// </summary>
    private static int Colourful(SKColor[] pixels) =>
        pixels.Count(pixel => Math.Max(pixel.Red, Math.Max(pixel.Green, pixel.Blue))
            - Math.Min(pixel.Red, Math.Min(pixel.Green, pixel.Blue)) > 80);

    /// <summary>
    /// Shows the message as a real notice and cuts its label out of a snapshot. The notice is
    /// destroyed afterwards, so that the next one appears in the same place and two pictures can be
    /// compared pixel by pixel.
    /// </summary>
    private static SKColor[] LabelPixels(TestGame game, string message)
    {
        Notice notice = null!;
        game.Run(() => notice = Notice.Show(null, message));
        game.Pass(1);
        var rect = Scenes.All<Label>().Single(label => label.Text == message).ScreenRect;
        // Screen positions count y from the bottom and pictures from the top, so the label's upper
        // edge becomes Screen.Height - Max.Y.
        var area = SKRectI.Round(SKRect.Create(rect.X, Screen.Height - rect.Max.Y, rect.Width, rect.Height));
        using var picture = game.Snapshot();
        var pixels = Enumerable.Range(area.Top, area.Height)
            .SelectMany(y => Enumerable.Range(area.Left, area.Width).Select(x => picture.GetPixel(x, y)));
        game.Run(notice.Destroy);
        // The query reads the pixels only here, while the picture is still open. Returned as a
        // query, it would run after the picture is disposed.
        return [.. pixels];
    }

    [Fact]
    public void ANoticeLiesAboveAWindowThatOpensAfterIt()
    {
        using var game = world.Launch().EnterLobby();
        Notice notice = null!;
        game.Run(() => notice = Notice.Show(null, "Told first."));
        game.Run(() => PopupFactory.CreateAlertPopupWindow("Opened after.").ShowWindow());
        game.Pass(1);

        // The hit may be a label inside the notice, so the loop climbs the parents. If the window
        // were on top, it would end at null and the check would fail.
        Node? hit = Input.HitTest(notice.ScreenRect.Center);
        while (hit is not null && hit != notice)
            hit = hit.Parent;
        Assert.Same(notice, hit);
    }

    [Fact]
    public void AFailureToPostIsOnlyLogged()
    {
        using var game = world.Launch().EnterLobby();

        Bridge.HasActivity = false;
        game.Run(() => AndroidForegroundNotification.Show("Title", "Body"));
        Assert.Equal("Android activity is null", errorLog.ToString().Trim());

        Bridge.HasActivity = true;
        // Without its canvas the notice can't be shown, which forces an error partway. It must be
        // logged rather than thrown into the game, and the handles opened so far must still be
        // released.
        PopupFactory.PopupCanvas.Destroy();
        game.Run(() => AndroidForegroundNotification.Show("Title", "Body"));
        Assert.Contains("Android foreground notification error: ", errorLog.ToString());
        Assert.Equal(0, Bridge.OpenHandles);
    }

    [Fact]
    public void FilesThatWereWaitingAreShownOneByOneAndDeleted()
    {
        // This message has data but no notification, so it shows nothing, yet its file must be
        // deleted like the others.
        Drop("0.json", """{"data": {"silent": "yes"}}""");
        // Written out of order, so that the order on screen must come from the file names and not
        // from the time of writing.
        foreach (int number in new[] { 4, 2, 3, 1 })
            Drop($"{number}.json", $$"""{"from": "club", "notification": {"title": "News", "body": "Item {{number}}"} }""");
        using var game = world.Launch().EnterLobby();

        for (int number = 1; number <= 4; number++)
        {
            game.Until(() => game.Shows($"Item {number}"));
            Assert.False(game.Shows($"Item {number + 1}"));
            // At most three notices stand at once; when the fourth comes, one of the older ones
            // has to go.
            Assert.Equal(Math.Min(number, 3), Scenes.All<Notice>().Count());
        }
        Assert.Empty(Directory.GetFiles(PushFolder));
    }

    [Fact]
    public void BadFilesAreKeptAndReportedOnceAndAHalfWrittenOneIsShownWhenItIsWhole()
    {
        using var game = world.Launch().EnterLobby();
        // Each text fails in its own way: no content, null, an array, a title in the wrong place,
        // a number where data needs text, half of a surrogate pair, and a body of 70,000
        // characters.
        string[] bad =
        [
            "", "null", "[1]", """{"title": "Misplaced"}""", """{"data": {"count": 1}}""",
            """{"notification": {"body": "\ud800"}}""",
            $$"""{"notification": {"body": "{{new string('x', 70_000)}}"} }""",
        ];
        for (int i = 0; i < bad.Length; i++)
            Drop($"bad{i}.json", bad[i]);
        // A link without a target is listed in the folder but can't be opened, and it must not
        // stop the other files from being read.
        File.CreateSymbolicLink(Path.Combine(PushFolder, "link.json"), "nowhere");
        // Cut off in the middle of a string, as if the sender were still writing. The text
        // appended later completes the JSON, so the file must be tried again after a failed read.
        Drop("slow.json", """{"notification": {"body": "Whole at""");

        game.Pass(5);
        Assert.Empty(Scenes.All<Notice>());
        File.AppendAllText(Path.Combine(PushFolder, "slow.json"), """ last"}}""");
        game.Until(() => game.Shows("Whole at last"));

        Assert.Equal(bad.Length, Directory.GetFiles(PushFolder, "bad*").Length);
        // The passes give the game time for repeated looks at the folder, but each bad file may be
        // reported only once.
        Assert.Equal(bad.Length, errorLog.ToString().Split('\n').Count(line => line.Contains("bad")));
    }

    [Fact]
    public void TheGameRunsWithoutAPushFolder()
    {
        // A file with the folder's name means that the folder can neither be read nor created. The
        // game must go on without a popup or a logged error.
        File.WriteAllText(PushFolder, "a file in its place");
        using var game = world.Launch().EnterLobby();

        game.Pass(3);

        Assert.Empty(game.Popups);
        Assert.Empty(errorLog.ToString());
    }

    /// <summary>
    /// Creates the folder when needed, so files can be dropped before the first launch as well as
    /// during a game.
    /// </summary>
    private void Drop(string name, string text)
    {
        Directory.CreateDirectory(PushFolder);
        File.WriteAllText(Path.Combine(PushFolder, name), text);
    }
}
