/*
 * Fills and frees a small disk at chosen moments while a real game runs against a server on it,
 * and checks what the player is told and which moves survive. Moves the disk refuses are kept by
 * the running game and written by a later save, or as the game quits. Each test therefore compares
 * the position on the board with the one found after a relaunch, after a return from the lobby or
 * in the file itself. PlayAnywhere supplies moves whatever the engine answers.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Shell.Records;
using Tessaly.Tests.Rules;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Game;

/// <summary>The game and its server on a small disk that fills while the player plays, and gets room again.</summary>
public sealed class FullDiskInPlayTests : IDisposable
{
    private readonly SmallDisk disk = new();
    private readonly FullDiskServer server;
    private readonly TestWorld world;

    /// <summary>
    /// The server is made first because the world's FindServer hands out its endpoint; the world's
    /// own folder is on the same small disk, so filling it affects the game's saves too.
    /// </summary>
    public FullDiskInPlayTests()
    {
        server = new FullDiskServer(disk, "data");
        world = new TestWorld(Path.Combine(disk.Folder, "data")) { FindServer = () => Task.FromResult(server.Endpoint) };
    }

    public void Dispose()
    {
        // The disk goes last, since the server and the world have their folders on it.
        server.Dispose();
        world.Dispose();
        disk.Dispose();
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    public void Problems_are_read_and_a_solve_is_refused_as_full(string locale)
    {
        world.Locale = locale;
        using var game = world.Launch().EnterLobby();
        disk.Fill();

        // Reading needs no room: the menu opens without a pop-up and the problem can be played.
        // The solve has to be written, and is what gets refused.
        game.OpenRankMenu();
        Assert.Empty(game.Popups);
        game.PlayRank(30);

        // What the server gave back as its reads failed to write is taken again.
        disk.Fill();
        game.SolveProblem();
        Assert.Equal(Words.Of("server_full"), ReadPopup(game));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    public void Moves_and_a_finished_game_that_a_full_disk_refused_are_saved_once_it_has_room(string locale)
    {
        world.Locale = locale;
        // Not a using variable, because the game is closed and launched again midway and the
        // moment of closing matters.
        var game = world.Launch().EnterLobby();
        game.StartNewGame();
        PlayAnywhere(game, 2);

        // The server may give a little room back as it fails, and so the disk is filled again before each move.
        for (var move = 0; move < 2; move++)
        {
            disk.Fill();
            PlayAnywhere(game, 1);
        }
        // Two moves were refused, yet one notice is up: the failure is told once, not at each
        // move.
        Assert.Single(NoticesSaying("save_record_fail"));
        Assert.Empty(NoticesSaying("save_record_saved"));

        // The next save writes what the full disk refused, and says so.
        disk.Free();
        PlayAnywhere(game, 1);
        Assert.Single(NoticesSaying("save_record_saved"));
        string position = game.Manager.Game.Position();
        game.Dispose();
        game = world.Launch().EnterLobby();
        game.ContinueGame();
        game.UntilState(GameManager.STATE_PLAYER_TURN);
        Assert.Equal(position, game.Manager.Game.Position());

        // A finished game that the disk refused, still full as the player leaves, is stored as the game quits.
        disk.Fill();
        game.Click("end_counting");
        game.ClickText("confirm");
        // The pop-up may say more than the failure, hence Contains. The check on Count comes first
        // because ^1 throws on an empty list.
        game.Until(() => game.Popups.Count > 0 && game.Popups[^1].msgText.Text.Contains(Words.Of("save_record_fail")));
        game.ClickText("confirm");
        game.UntilScene(InitManager.LOBBY_SCENE);
        // Room has to return before Dispose, as quitting is what stores the waiting game here.
        disk.Free();
        game.Dispose();

        using var later = world.Launch().EnterLobby();
        Assert.False(File.Exists(InitManager.SAVE_FILE_PATH));
        later.OpenTab("games");
        var stored = GameInfo.load(Assert.Single(Scenes.Find<GameRecordManager>()!.fileList).filePath + ".dat")!;
        // A loaded game is rebuilt before its position is read and compared.
        stored.Rebuild();
        Assert.Equal(position, stored.Position());
    }

    [Fact]
    public void A_game_continued_from_the_lobby_while_the_disk_is_full_goes_on_from_the_moves_that_wait()
    {
        using var game = world.Launch().EnterLobby();

        game.StartNewGame();
        PlayAnywhere(game, 1);
        disk.Fill();
        PlayAnywhere(game, 1);
        // The second round leaves a game that was itself continued on a full disk and has since
        // gained another refused move.
        for (var round = 0; round < 2; round++)
        {
            string position = game.Manager.Game.Position();
            game.UntilState(GameManager.STATE_PLAYER_TURN);
            game.ClickText("leave");
            game.UntilScene(InitManager.LOBBY_SCENE);
            game.DismissPopups();
            disk.Fill();
            game.ContinueGame();
            game.UntilState(GameManager.STATE_PLAYER_TURN);
            // The disk refused the latest move, so the save file alone could not give this
            // position; the waiting moves have to be taken up.
            Assert.Equal(position, game.Manager.Game.Position());
            PlayAnywhere(game, 1);
        }

        disk.Free();
        PlayAnywhere(game, 1);
        string saved = game.Manager.Game.Position();
        // Reads the file while the game still runs: one save with room must have written the
        // earlier refused moves as well.
        var stored = GameInfo.load(InitManager.SAVE_FILE_PATH)!;
        stored.Rebuild();
        Assert.Equal(saved, stored.Position());
    }

    /// <summary>Plays moves on points that are free, whatever the engine answers.</summary>
    private static void PlayAnywhere(TestGame game, int moves)
    {
        for (var move = 0; move < moves; move++)
        {
            var point = (from row in Enumerable.Range(1, 9)
                         from column in "ABCDEFGHJ"
                         let name = $"{column}{row}"
                         where IsFree(game, name) && (column + row) % 2 == 0
                         select name).First();
            int stones = game.Manager.getLastSeq();
            game.Play(point);
            // Greater than, not one more, because the engine's reply may already be counted.
            Assert.True(game.Manager.getLastSeq() > stones);
        }
    }

    private static bool IsFree(TestGame game, string point)
    {
        // Free means only that no stone is there; whether the rules allow the move is not checked.
        game.Manager.Game.convertKatagoPointToBadukIndex(point, out int x, out int y);
        return game.Manager.Game.getStoneMap(x, y) is null;
    }

    /// <summary>
    /// Looks at active notices only, so a notice that is no longer shown does not count.
    /// </summary>
    private static List<Notice> NoticesSaying(string key) =>
        [.. Scenes.All<Notice>().Where(notice => notice.IsActiveInScene
            && notice.Descendants().OfType<Label>().Any(label => label.Text == Words.Of(key)))];

    private static string ReadPopup(TestGame game)
    {
        game.Until(() => game.Popups.Count > 0, "a pop-up");
        string text = game.Popups[^1].msgText.Text;
        game.DismissPopups();
        return text;
    }
}
