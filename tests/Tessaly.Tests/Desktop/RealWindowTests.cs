/*
 * Runs the real program on a virtual display and checks what reaches the screen, the data folder,
 * the exit code and standard error. Tests that click also launch a twin inside the test process,
 * at the real window's size, so that positions and state read from the twin's live objects hold
 * for the real window. A GuidedGame is given both and takes the clicks and waits. Files are read
 * from the real program's folder, which is where the twin and the program can be told apart.
 */
using System.Text.RegularExpressions;
using SkiaSharp;
using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Tests.Support;
using Tessaly.Tsumego;

namespace Tessaly.Tests.Desktop;

/// <summary>The real program: its window, its embedded server, GNU Go and the real clock.</summary>
public sealed class RealWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a folder.
    /// Locals declared with using are disposed when the test method ends, before Dispose deletes
    /// the folder under them.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessaly-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task AFirstEveningFromAnEmptyFolderToACleanExit()
    {
        using var display = new VirtualDisplay();
        using var real = new RealGame(display, folder);
        Assert.Equal((549, 976), (real.Window.Width, real.Window.Height));
        var twinsEngine = new ScriptedEngine();
        // One reply for each of the three turns below, all on the middle column of a 9 x 9 board,
        // so the twin's engine never takes a corner.
        twinsEngine.WillPlay("E5 E4 E3");
        using var world = new TestWorld { Engine = twinsEngine, AsksConsent = true };
        using var twin = world.Launch(real.Window.Width, real.Window.Height);
        var game = new GuidedGame(real, twin);

        // The welcome, the version notes and the question about adverts.
        game.Click("OK");
        game.Click("OK");
        game.Click("Allow");

        game.Click("New game");
        game.Choose("label_engine_level", "Level 5 (easy)");
        game.Choose("label_board", "9 x 9");
        game.Choose("label_play_way", "No komi");
        game.Click("Start");

        // The twin's engine plays in the centre, and the easiest level now and then plays any point, a corner too:
        // each move takes a corner that the real engine has left free.
        (int X, int Y)[] corners = [(0, 0), (8, 8), (0, 8), (8, 0)];
        var played = new List<(int X, int Y)>();
        for (int turn = 0; turn < 3; turn++)
        {
            game.UntilShown("Final count");
            // Taken points come from the real program's save, since the real engine may have
            // answered elsewhere than the twin's. A null load counts as an empty board.
            var taken = GameInfo.load(Path.Combine(folder, InitManager.SAVE_FILE))?.RecordList
                .Select(move => (move.x, move.y)).ToHashSet() ?? [];
            var (x, y) = corners.First(corner => !taken.Contains(corner));
            played.Add((x, y));
            game.Click(ScreenPointOf(Board.Instance!, x, y));
            game.Click(GameManager.Instance!.controls.dropBtn.ScreenRect.Center);
            // Each turn adds the player's stone and the engine's answer, so the save must hold 2,
            // 4 and then 6 moves. Waiting for the answer keeps the next choice of corner from
            // using an old record.
            RealGame.Until(
                () => GameInfo.load(Path.Combine(folder, InitManager.SAVE_FILE))!.RecordList.Count == 2 * (turn + 1));
        }
        game.Click("Final count");
        game.Click("OK");
        RealGame.Until(() => Directory.GetFiles(folder, "*.meta").Length == 1);
        game.Click("OK");

        game.Click("Games");
        game.UntilShown("Select all");
        game.Click(twin.UntilReachable("Button").ScreenRect.Center);
        game.Click("PrevButton");
        // The game has 6 moves, and one step back from its end leaves 5.
        game.UntilShown(GameManager.Instance!.controls.turnSeqText, "5 moves");
        game.Click("Exit");

        game.Click("Problems");
        game.Click("30");
        game.UntilShown("Hint");
        game.UntilShown(TsumegoBoard.Instance!, "the first problem");
        // The answer is read from the twin's session: of the hints for the first move, the one
        // with the lowest Type. Its point is then clicked in the real window.
        var solution =
            TsumegoGameManager.Instance!.SgfProblemSession!.GetHintMoves(seq: 1).MinBy(hint => hint.Type)!.Record;
        game.Click(ScreenPointOf(TsumegoBoard.Instance!, solution.x, solution.y));
        // The twin has to reach the second problem and the player's turn first, because its board
        // is what the next wait passes as the thing to be shown.
        twin.Until(() => twin.Shows("2 / 12") && TsumegoGameManager.Instance?.IsPlayerTurn == true);
        game.UntilShown(TsumegoBoard.Instance!, "the second problem");
        game.Click("Leave");

        game.Click("Play");
        game.UntilShown("Quit");
        real.PressEscape();
        RealGame.Until(() => real.Process.HasExited && !real.LiveProcesses.Any());
        Assert.Equal((0, ""), (real.Process.ExitCode, await real.Errors));

        // Assert.Single fails on no stored game as well as on two. The black moves must equal the
        // clicked corners in the same order, and the ownership has one value for each of the 9 x 9
        // points.
        var stored = GameInfo.load(Assert.Single(Directory.GetFiles(folder, "*.dat")))!;
        Assert.Equal(played, stored.RecordList.Where(move => move.stone == STONE.black).Select(move => (move.x, move.y)));
        Assert.Equal(81, stored.Ownership!.Length);
    }

    [Fact]
    public void FromItsFirstPictureToTheLobbyTheWindowNeverShowsAnEmptyRectangle()
    {
        using var display = new VirtualDisplay();
        using var real = new RealGame(display, folder);
        // Larger than the 549 x 976 window, so the whole window fits inside. Black pixels are left
        // out of the checks for that reason too.
        var screen = SKRectI.Create(0, 0, 600, 1030);
        var pictures = new List<SKColor[]>();
        RealGame.Until(() =>
        {
            // A read can meet a picture halfway through its copy to the screen, so only one that holds is counted.
            var picture = display.Read(screen);
            if (picture.Any(pixel => pixel != SKColors.Black) && picture.SequenceEqual(display.Read(screen)))
                pictures.Add(picture);
            // Looks for a clear green: (40, 120, 60) passes, while a grey such as (90, 90, 90)
            // fails on its red.
            return picture.Any(pixel => pixel is { Green: > 80, Red: < 70 } && pixel.Blue < pixel.Green);
        }, "the lobby's main button shows");

        // Every picture, the first one most of all, shows the emblem on the background, or the lobby over it.
        var flat = pictures.FindIndex(picture => picture.Where(pixel => pixel != SKColors.Black).Distinct().Count() < 2);
        Assert.True(flat < 0, $"Picture {flat + 1} of {pictures.Count} is one flat colour.");
        Assert.True(pictures[0].Any(IsWood), "The first picture has no emblem.");

        static bool IsWood(SKColor pixel) => pixel is { Red: > 180, Green: > 140, Blue: < 140 };
    }

    [Fact]
    public async Task WithNoDisplayItSaysSoInOneLineAndFails()
    {
        using var program = RealGame.Start(folder, displayName: null);
        // Reading to the end comes before waiting for the exit, since a process that fills an
        // unread pipe would block and never finish.
        string errors = await program.StandardError.ReadToEndAsync();
        await program.WaitForExitAsync();

        Assert.Equal((1, "Tessaly cannot open a window: no display was found.\n"), (program.ExitCode, errors));
    }

    [Theory]
    [InlineData("a file in its place")]
    [InlineData("a folder in the device id's place")]
    public async Task AFolderThatCannotBeUsedIsNamedInTheWindowAndInOneLineUntilThePlayerQuits(string why)
    {
        // A file in the way keeps out root as well, which a folder without permissions would not.
        string data = Path.Combine(folder, "data");
        if (why == "a file in its place")
            File.WriteAllText(data, "");
        else
            Directory.CreateDirectory(Path.Combine(data, "device-id"));
        using var display = new VirtualDisplay();
        using var real = new RealGame(display, data);
        using var world = new TestWorld();
        using var twin = world.LaunchRefused("data_folder_unusable_set", [data], real.Window.Width, real.Window.Height);
        var game = new GuidedGame(real, twin);

        game.UntilShown(twin.UntilPopup("data_folder_unusable_set", data).msgText, "the reason");
        game.Click("Quit");
        RealGame.Until(() => real.Process.HasExited && !real.LiveProcesses.Any());

        Assert.Equal(1, real.Process.ExitCode);
        // \A and \z tie the pattern to the whole output and the dot stops at a newline, so a
        // second line would fail. The path is escaped because it may hold characters with a
        // meaning in a pattern.
        Assert.Matches(
            $@"\ATessaly cannot use its data folder {Regex.Escape(data)}, which TESSALY_DATA_DIR names: .*\n\z",
            await real.Errors);
    }

    [Fact]
    public void ASessionBusAtItsDefaultPlaceKeepsTheScreenAwake()
    {
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        using var bus = new SessionBus(Path.Combine(runtime, "bus"));
        using var display = new VirtualDisplay();
        using var real = new RealGame(display, Path.Combine(folder, "data"), environment: variables =>
        {
            // With the address variable gone, the program has to find the bus by itself as the
            // file named bus in the runtime directory, where the test's bus was opened before the
            // program started.
            variables.Remove("DBUS_SESSION_BUS_ADDRESS");
            variables["XDG_RUNTIME_DIR"] = runtime;
        });

        RealGame.Until(() => bus.Calls.Contains("org.freedesktop.ScreenSaver.Inhibit"));
    }

    private static Vector2 ScreenPointOf(BoardGrid board, int x, int y) =>
        board.LocalToScreen(board.getBoardRectPosByBadukIndex(x, y));
}
