/*
 * Tests the lobby's list of finished games: how rows read, how they are filtered, deleted and
 * opened, and how one is uploaded. Each test first writes games with StoreGame, adjusting or
 * damaging their .dat and .meta files, then opens the games tab, so that the list is read from
 * that state. Rows looks at the live list, and clicks go through the game as a player's would. The
 * upload tests also look into the server's folder and at the addresses the device was asked to
 * open.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Shell.Records;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Shell;

public sealed class StoredGamesTests : MenuTest
{
    /// <summary>
    /// Looked up anew at each use, so it stays right after a restart, but the games tab has to be
    /// open.
    /// </summary>
    private static List<RecordItem> Rows => Scenes.Find<GameRecordManager>()!.fileList;

    private static IEnumerable<string> Listed => Rows.Select(row => row.filePath);

    [Fact]
    public void RowsAreNewestFirstAndSumTheirGamesUp()
    {
        // Unchanged, a game has 30 points for Black and 28.5 for White, with the player as White.
        // A white score of 30 therefore makes a draw, and -1 stands for a loss on time.
        World.StoreGame(5, meta => meta.whiteScore = 30);
        World.StoreGame(7, meta => meta.whiteScore = -1);
        World.StoreGame(9);
        World.StoreGame(8, meta =>
        {
            meta.rule = new Rule { gameType = GAME_TYPE.EARLY, playerStone = STONE.black, gameTime = [-1, -1, -1] };
            (meta.totalSeq, meta.blackScore) = (50, 40.5f);
        });
        Game.OpenTab("games");

        const string Handicap = "2-stone handicap / 9 moves\n10 min + 30s x3";
        // Days 9, 8, 7 and 5 in that order, though stored in another. The margins are 30 - 28.5 =
        // 1.5 and 40.5 - 28.5 = 12.
        string[][] expected =
        [
            ["Full", "9x9", Handicap, "Engine (Black) won by 1.5 points"],
            ["Opening", "19x19", "No komi / 50 moves", "You (Black) won by 12 points"],
            ["Full", "9x9", Handicap, "Engine (Black) won on time"],
            ["Full", "9x9", Handicap, "Draw"],
        ];
        Assert.Equal(expected, Rows.Select(row => Texts(row, "GameType", "LineCnt", "GameInfo", "GameResult")));
    }

    [Fact]
    public void DatesFollowTheLanguage()
    {
        World.Locale = "ja-JP";
        World.StoreGame(9);
        Game.OpenTab("games");

        // The start is 30 minutes before the end, 21:07:45 against 21:37:45.
        Assert.Equal(["2024/03/09 21:07:45", "2024/03/09 21:37:45"], Texts(Rows[0], "StartDate", "EndDate"));
    }

    [Fact]
    public void TheFilterNarrowsTheListAndIsRemembered()
    {
        string early = World.StoreGame(1, meta => meta.rule.gameType = GAME_TYPE.EARLY);
        Game.OpenTab("games");
        Assert.Equal([early], Listed);

        Game.Choose("GameTypeDropdown", Words.Of("full_game"));
        Assert.Empty(Listed);
        Assert.True(Game.Shows(Words.Of("no_game_record")));

        // Both kinds are now stored, so a list with only the full game after the restart shows
        // that the filter was kept.
        string full = World.StoreGame(2);
        Restart();
        Game.OpenTab("games");
        Assert.Equal([full], Listed);
        Assert.False(Game.Shows(Words.Of("no_game_record")));
        Game.Choose("GameTypeDropdown", Words.Of("early_game_title"));
        Assert.Equal([early], Listed);
    }

    [Fact]
    public void OnlyTickedGamesAreDeletedAndADamagedOneCanBe()
    {
        string kept = World.StoreGame(1), other = World.StoreGame(2), damaged = World.StoreGame(3);
        // The summary is unreadable and the game is gone, so the row can only show its file name,
        // and deleting has to cope with one missing file.
        File.WriteAllText(damaged + ".meta", "not a summary");
        File.Delete(damaged + ".dat");
        Game.OpenTab("games");
        Assert.Equal([Path.GetFileName(damaged)], Texts(Rows[0], "GameResult"));
        Assert.Equal((false, false), (CanPress("delete"), CanPress("upload")));

        // Ticks all three rows, then unticks the last, which is the oldest and the one to be kept.
        // With two ticked, delete is possible but upload is not.
        Game.Click("select_all");
        Game.Click(Rows[2].item.Toggle);
        Assert.Equal((true, false), (CanPress("delete"), CanPress("upload")));
        Game.Click("delete");
        Game.ClickText("cancel");
        Assert.True(File.Exists(other + ".dat"));

        Game.Click("delete");
        Game.ClickText("confirm");
        // Sorting puts .dat before .meta, and the pattern would also find anything left of the two
        // deleted games.
        Assert.Equal([kept + ".dat", kept + ".meta"], Directory.GetFiles(World.Folder, "tessaly_*").Order());
        Assert.Equal([kept], Listed);
        Assert.False(Scenes.Find<Toggle>("select_all")!.IsOn);
    }

    [Fact]
    public void AGameFarDownALongListOpensForReviewAndTheListComesBack()
    {
        string[] games = [.. Enumerable.Range(1, 60).Select(day => World.StoreGame(day))];
        // Only the moves are damaged. The summary stays readable, so the row looks normal and
        // fails when it is opened.
        File.WriteAllText(games[1] + ".dat", "not a game");
        Game.OpenTab("games");
        // The pointer has to be over the list for the wheel to scroll it; the large turn reaches
        // the end, where days 2 and 1 are.
        Game.Send(new InputEvent.MouseMove(Rows[0].item.ScreenRect.Center), new InputEvent.Wheel(-1000));

        Game.Click(Rows[^2].item);
        Game.UntilPopup("load_game_fail");
        Game.DismissPopups();
        // A game that failed to load must not leave behind a lobby state to return to.
        Assert.Empty(InitManager.PrevLobbySceneStateStack);

        Game.Click(Rows[^1].item);
        Game.UntilScene(InitManager.GAME_SCENE);
        Assert.Equal((GAME_MODE.RECORD_GAME, games[0] + ".dat"), (Rule.Instance.gameMode, Rule.Instance.recordFile));
        ReturnToLobby();
        Assert.Equal(("GameRecordState", "tab_games"), (Game.MenuState, SelectedTab));
    }

    [Fact]
    public void AnUploadDeliversBothFilesAndThenOpensTheMail()
    {
        World.Settings = World.Settings with { ContactMail = "go@example.org" };
        string path = World.StoreGame(9);
        UploadFirstRow();
        Game.UntilPopup("upload_file_done");

        string id = UserCloudData.Instance.deviceId;
        // The server puts the device's id before each file name. Exactly one copy of each has to
        // arrive, byte for byte.
        foreach (string file in new[] { path + ".dat", path + ".meta" })
        {
            string name = $"{id}-{Path.GetFileName(file)}";
            string[] received = Directory.GetFiles(World.ServerSettings.Folder, name, SearchOption.AllDirectories);
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Assert.Single(received)));
        }
        // The mail waits until the player has closed the message, so nothing may be opened before
        // that.
        Assert.Empty(Game.Device.RequestedUrls);
        Game.DismissPopups();
        string mail = Assert.Single(Game.Device.RequestedUrls);
        Assert.StartsWith("mailto:go%40example.org?subject=Bug%20report&body=", mail);
        Assert.Contains("Join%20Numer%3A%20" + id, mail);
    }

    [Theory]
    [InlineData("TESSALY_UPLOAD_URL", "nowhere", "setting_not_https")]
    [InlineData("TESSALY_UPLOAD_URL", "http://example.org/reports", "setting_not_https")]
    [InlineData("TESSALY_UPLOAD_URL", "https://example.org/reports?for=me", "setting_not_https")]
    [InlineData("TESSALY_CONTACT_MAIL", "go at example.org", "setting_not_mail")]
    [InlineData("TESSALY_CONTACT_MAIL", "Go <go@example.org>", "setting_not_mail")]
    public void AnUploadOrMailSettingThatCannotBeUsedIsNamedInThePlayersWords(string name, string value, string key)
    {
        World.Locale = "ko-KR";
        // The rows for the address fail for different reasons: no absolute address, no https, and
        // a query at its end. Those for mail have spaces or a display name.
        World.Settings = name == "TESSALY_UPLOAD_URL"
            ? World.Settings with { UploadUrl = value }
            : World.Settings with { ContactMail = value };
        World.StoreGame(9);
        Game.OpenTab("games");
        Game.Click(Rows[0].item.Toggle);
        Game.Click("upload");

        // A wrong address is told before anything is sent; a wrong recipient once the files have arrived.
        if (name == "TESSALY_CONTACT_MAIL")
        {
            Game.ClickText("confirm");
            Game.UntilPopup("upload_file_done");
            Game.PressBack();
        }
        Game.UntilPopup(key, name, value);
        var received = Directory.GetFiles(World.ServerSettings.Folder, "*.dat", SearchOption.AllDirectories);
        // With a wrong recipient one game has arrived, with a wrong address none; in both cases
        // nothing was opened.
        Assert.Equal((name == "TESSALY_CONTACT_MAIL", 0), (received.Length == 1, Game.Device.RequestedUrls.Count));
    }

    [Theory]
    [InlineData("the summary is refused", "upload_file_fail")]
    [InlineData("the game is missing", "upload_file_fail")]
    [InlineData("the server takes one upload a minute", "upload_file_busy")]
    [InlineData("the server has room for one file", "upload_file_full")]
    [InlineData("the server's folder for reports is read-only", "upload_file_unwritable")]
    [InlineData("another program holds the server's database", "progress_in_use_play")]
    public void AnUploadThatIsNotWholeIsAFailure(string fault, string told)
    {
        // The text of the fault is both the name of the case and what selects its setup, which has
        // to be in place before the game and its server start.
        string path = World.StoreGame(9);
        using var disk = fault.Contains("read-only") ? ReadOnlyUploads() : null;
        // An upload consists of two files, so a summary of 2 MiB, a limit of one upload or room
        // for 4096 bytes can each stop part of it.
        if (fault == "the summary is refused")
            File.WriteAllBytes(path + ".meta", new byte[2 << 20]);
        else if (fault == "the game is missing")
            File.Delete(path + ".dat");
        else if (fault == "the server takes one upload a minute")
            World.ServerSettings = World.ServerSettings with { UploadsPerMinute = 1 };
        else if (fault == "the server has room for one file")
            World.ServerSettings = World.ServerSettings with { UploadFolderLimit = 4096 };

        // Reading the property starts the game before the database is held, so that the fault
        // meets the upload and not the launch.
        _ = Game;
        using (fault.Contains("database") ? World.HoldDatabase() : null)
        {
            UploadFirstRow();
            Game.UntilPopup(told);
        }
        Game.DismissPopups();

        Assert.Empty(Game.Device.RequestedUrls);
        // One click has to tick the row again, which shows that the failure cleared the tick and
        // that the upload can be retried.
        Game.Click(Rows[0].item.Toggle);
        Assert.True(CanPress("upload"));
    }

    /// <summary>A read-only disk, on which the server finds its folder for reports.</summary>
    private SmallDisk ReadOnlyUploads()
    {
        // The folder is made while the disk can still be written to. The link then has to stand in
        // the server's folder before the server looks there.
        var disk = new SmallDisk(megabytes: 1);
        Directory.CreateDirectory(Path.Combine(disk.Folder, "uploads"));
        disk.MakeReadOnly();
        var uploads = Path.Combine(Directory.CreateDirectory(World.ServerSettings.Folder).FullName, "uploads");
        File.CreateSymbolicLink(uploads, Path.Combine(disk.Folder, "uploads"));
        return disk;
    }

    private static string[] Texts(RecordItem row, params string[] names) =>
        [.. names.Select(name => row.item.Button.Find<Label>(name)!.Text)];

    /// <summary>
    /// Needs at least one stored game and an unticked first row, since the click would otherwise
    /// untick it.
    /// </summary>
    private void UploadFirstRow()
    {
        Game.OpenTab("games");
        Game.Click(Rows[0].item.Toggle);
        Game.Click("upload");
        Game.ClickText("confirm");
    }
}
