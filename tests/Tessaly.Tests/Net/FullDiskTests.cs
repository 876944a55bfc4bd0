/*
 * Takes one player and then a second device, once per language, through actions that a server with
 * a full disk has to refuse, and compares each pop-up with that language's words. Each launch gets
 * its own TestWorld, but all of them are pointed at the one FullDiskServer held by the test
 * instance.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Shell.Records;
using Tessaly.Tests.Foundation;
using Tessaly.Tests.Shell;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Net;

/// <summary>A server whose disk is full keeps nothing, and the player is told so in their own language.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly FullDiskServer server = new();
    private readonly List<TestWorld> worlds = [];

    public void Dispose()
    {
        worlds.ForEach(world => world.Dispose());
        server.Dispose();
    }

    [Theory]
    [MemberData(nameof(LanguageFileTests.Locales), MemberType = typeof(LanguageFileTests))]
    public void SpendsAdvertsReportsAndLoginsSayThatTheServerIsFull(string locale)
    {
        using (var game = Launch(locale).EnterLobby())
            SpendAdvertAndReport(game);

        // Another device is a new player, whom the server cannot keep either.
        using var newcomer = Launch(locale);
        newcomer.UntilPopup("server_full_login");
    }

    private void SpendAdvertAndReport(TestGame game)
    {
        game.OpenRankMenu().PlayRank(30);
        game.ClickText("report");
        game.ClickText("report_this_problem");
        // The rank game and the opened report form come first, while there is still room; what is
        // sent from here on meets the full disk.
        server.Fill();

        game.ClickText("report_this_problem");
        Assert.Equal(Words.Of("server_full"), ReadPopup(game));
        game.ClickText("leave");
        game.UntilRankMenu();

        game.OpenTab("shop");
        game.Click("RewardAdButton");
        game.WatchAdvert();
        Assert.Equal(Words.Of("server_full"), ReadPopup(game));

        game.SetUpNewGame();
        game.Click("start");
        Assert.Equal(Words.Of("server_full"), ReadPopup(game));
        // The balance still shows 10,000, so the refused advert paid nothing and the refused start
        // cost nothing.
        Assert.Contains("10,000", game.VisibleTexts());

        // A game record sent with a bug report, which the server has no room for either.
        worlds[^1].StoreGame(9);
        game.OpenTab("games");
        game.Click(Assert.Single(Scenes.Find<GameRecordManager>()!.fileList).item.Toggle);
        game.Click("upload");
        game.ClickText("confirm");
        Assert.Equal(Words.Of("upload_file_full"), ReadPopup(game));
    }

    private static string ReadPopup(TestGame game)
    {
        game.Until(() => game.Popups.Count > 0, "a pop-up");
        // The text is read before the pop-ups are dismissed, and they must be dismissed, or the
        // next call would return this old one at once.
        string text = game.Popups[^1].msgText.Text;
        game.DismissPopups();
        return text;
    }

    private TestGame Launch(string locale)
    {
        var world = new TestWorld { Locale = locale, FindServer = () => Task.FromResult(server.Endpoint) };
        // Registered before the launch, so Dispose also reaches a world whose launch throws.
        worlds.Add(world);
        return world.Launch();
    }
}
