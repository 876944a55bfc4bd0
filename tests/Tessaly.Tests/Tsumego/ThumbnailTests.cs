/*
 * Runs the thumbnail screen against a small web server in the same process, which serves the zip
 * pack a test has put into a field. The game's messages on standard error are captured, and they
 * serve both as the signal that loading has finished and as text to check. Tests replace the pack
 * between visits to the screen and count the requests to tell a download from a pack already on
 * disk.
 */
using System.IO.Compression;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using SkiaSharp;
using Tessaly.Foundation;
using Tessaly.Tests.Support;
using Tessaly.Tsumego.Thumbnails;

namespace Tessaly.Tests.Tsumego;

public sealed class ThumbnailTests : IDisposable
{
    private const string Token = "s3cret-token";

    private readonly TestWorld world = new();
    private readonly WebApplication store;
    private readonly TestGame game;
    private readonly TextWriter standardError = Console.Error;
    private readonly StringWriter log = new();
    private byte[]? pack;
    private int downloads;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only after the start and
    /// the settings have to follow it. Task.Run keeps the blocking wait from holding up
    /// continuations that would need this thread. The address ends in two slashes, yet requests
    /// must arrive at the route with one.
    /// </summary>
    public ThumbnailTests()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        store = builder.Build();
        store.MapGet($"/p/{Token}/thumbs/ts_kyu_29/ts_kyu_29.zip", () =>
        {
            downloads++;
            return pack is null ? Results.NotFound() : Results.Bytes(pack);
        });
        Task.Run(() => store.StartAsync()).GetAwaiter().GetResult();

        world.Settings = world.Settings with { ThumbnailUrl = $"{store.Urls.Single()}/p/{Token}/thumbs//" };
        game = world.Launch().EnterLobby();
        Console.SetError(log);
    }

    /// <summary>
    /// Standard error belongs to the whole process, so it is put back first. The world goes last,
    /// after the game launched from it.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(standardError);
        game.Dispose();
        Task.Run(() => store.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        world.Dispose();
    }

    /// <summary>
    /// Folders inside the zip don't matter, as 12805 and 12806 are found at different depths. The
    /// three bytes of 12807 are no image, so the picture is hidden instead of keeping the blue one.
    /// </summary>
    [Fact]
    public void A_pack_is_fetched_once_and_shown()
    {
        pack =
            Zip(("thumbs/12805.png", Png(SKColors.Red)), ("a/b/12806.png", Png(SKColors.Blue)), ("12807.png", [1, 2, 3]));
        var screen = OpenScreen("loaded: 12805");
        var picture = screen.Find<Image>("Thumbnail")!;
        Assert.Equal(SKColors.Red, ColorOf(picture));
        game.ClickText("next");
        Assert.Equal(SKColors.Blue, ColorOf(picture));
        game.ClickText("next");
        Assert.False(picture.Active);
        Assert.Null(screen.thumbnailImageLoader.currentTexture);

        OpenScreen("already ready");
        Assert.Equal(1, downloads);
        Assert.Contains("ts_kyu_29.zip", log.ToString());
        Assert.DoesNotContain(Token, log.ToString());
    }

    [Fact]
    public void An_address_that_is_not_https_is_named_in_the_window_and_a_pack_fetched_before_still_shows()
    {
        pack = Zip(("12805.png", Png(SKColors.Red)));
        OpenScreen("loaded: 12805");
        const string address = "http://store.example.org/thumbs";
        game.Run(() => GameSettings.Current = GameSettings.Current with { ThumbnailUrl = address });

        var picture = OpenScreen("already ready").Find<Image>("Thumbnail")!;
        game.UntilPopup("setting_not_https", "TESSALY_THUMBNAIL_URL", address);
        game.Until(() => picture.Active);
        Assert.Equal(1, downloads);
    }

    /// <summary>
    /// The good picture stands before the bad entry, so it must not remain even if it was unpacked
    /// first. The second entry resolves to a sibling path that a bare prefix comparison with a
    /// folder named ts_kyu_29.partial would accept. The null case makes the server answer 404.
    /// </summary>
    [Theory]
    [InlineData("../escaped.png", "extract failed: Invalid zip entry path: ../escaped.png")]
    [InlineData("../ts_kyu_29.partial-escaped.png", "extract failed: Invalid zip entry path")]
    [InlineData(null, "download failed")]
    public void A_failure_leaves_nothing_that_counts_as_ready(string? entry, string complaint)
    {
        pack = entry is null ? null : Zip(("12805.png", Png(SKColors.Red)), (entry, Png(SKColors.Red)));
        OpenScreen("썸네일 준비 실패");
        Assert.Contains(complaint, log.ToString());
        Assert.DoesNotContain(Token, log.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(world.Folder, "ts_kyu_29*"));
        Assert.Empty(Directory.GetFiles(world.Folder, "*.png", SearchOption.AllDirectories));

        pack = Zip(("12805.png", Png(SKColors.Red)));
        OpenScreen("loaded: 12805");
    }

    private static byte[] Png(SKColor color)
    {
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(color);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static byte[] Zip(params (string Name, byte[] Content)[] files)
    {
        var bytes = new MemoryStream();
        // The archive writes its directory when disposed, so the bytes are complete only after
        // this block.
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (var (name, content) in files)
            {
                using var entry = archive.CreateEntry(name).Open();
                entry.Write(content);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The log is never emptied, so a text logged earlier would end the wait at once. Each call in
    /// a test needs a text that hasn't appeared yet.
    /// </summary>
    private ThumbnailTestController OpenScreen(string untilLogged)
    {
        game.Run(() => Scenes.Load(ThumbnailTestController.SceneName));
        game.Until(() => log.ToString().Contains(untilLogged), untilLogged);
        return Scenes.Find<ThumbnailTestController>()!;
    }

    /// <summary>
    /// Widgets measure height from the bottom and bitmaps from the top, so Y is flipped: 200 on a
    /// screen 720 high is pixel row 520.
    /// </summary>
    private SKColor ColorOf(Widget widget)
    {
        using var screen = game.Snapshot();
        return screen.GetPixel((int)widget.ScreenRect.Center.X, screen.Height - (int)widget.ScreenRect.Center.Y);
    }
}
