/*
 * Checks that a game survives the sudden death of the real program. The constructor plays one game
 * in the test process and records where the controls and board points are and how the controls
 * look. Each call of PlayUntilKilled then starts the real program on the same folder, plays by
 * those records until a background task freezes it, reads the stones from the still screen, kills
 * it and compares them with the files. The folder and the count of stored games carry over from
 * one call to the next.
 */
using SkiaSharp;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Rules;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Endurance;

/// <summary>Plays short 9 × 9 games in the real program, which is killed at a random moment and started again.</summary>
internal sealed class KilledPlayer : IDisposable
{
    private const int Size = 9;
    private const int MovesBeforeCount = 14;
    private const int Width = 549, Height = 976;

    private readonly Random random;
    private readonly TestWorld world = new() { Engine = new ScriptedEngine() };
    private readonly VirtualDisplay display = new();
    private readonly Dictionary<(int X, int Y), Vector2> points = [];
    private readonly Sight newGame, start, carryOn, finalCount, confirm, closeResult, enginePassed;
    private readonly float step;
    private int storedGames;

    /// <summary>Rehearses one game with no window, in the folder that the real program then goes on with.</summary>
    public KilledPlayer(int seed)
    {
        random = new Random(seed);
        using var game = world.Launch(Width, Height).EnterLobby();
        // Saved to the folder, so the real program starts with it too. Play relies on it: one
        // click on a point makes a move, with no drop button.
        SaveData.TouchDropEnable = true;
        SaveData.SaveOption();

        // Each sight is taken while its control is on the screen, so the order of these steps
        // follows the path through the game.
        newGame = Sight.Of(game, "new_game");
        game.StartNewGame(Size);
        game.Click("leave");
        carryOn = Sight.Of(game, "load_game");
        game.ContinueGame();

        var board = game.Manager.board;
        step = board.gridSize * board.linePixelMetrics.scaleX;
        // The index runs along the rows: 10 becomes column 1, row 1.
        for (int i = 0; i < Size * Size; i++)
            points[(i % Size, i / Size)] = board.LocalToScreen(board.getBoardRectPosByBadukIndex(i % Size, i / Size));

        // The message is raised by hand, so its sight can be taken without an engine that passes.
        var message = game.Manager.ShowAlert(Words.Of("katago_pass"));
        enginePassed = Sight.Of(game, message.msgText, "the engine's pass");
        game.DismissPopups();

        game.Click((finalCount = Sight.Of(game, "end_counting")).Point);
        game.Click((confirm = Sight.Of(game, "Action1Button")).Point);
        game.Until(() => StoredGames().Length == 1);
        game.Click((closeResult = Sight.Of(game, "Action1Button")).Point);
        game.Click("new_game");
        start = Sight.Of(game, "start");
        // The rehearsal's own game is already in the folder.
        storedGames = 1;
    }

    private string UnfinishedFile => Path.Combine(world.Folder, InitManager.SAVE_FILE);

    /// <returns>A line that says where the kill fell.</returns>
    public string PlayUntilKilled()
    {
        world.StopServer();
        using var real = new RealGame(display, world.Folder);
        // An unfinished game is resumed with one click, while a new one takes two.
        foreach (var way in File.Exists(UnfinishedFile) ? [carryOn] : new[] { newGame, start })
            real.Click(way.UntilIn(real));
        finalCount.UntilIn(real);

        // By the clock alone nearly every kill would fall while the engine thinks, and none beside a write.
        int target = GameInfo.load(UnfinishedFile)!.RecordList.Count + random.Next(1, 8);
        int delay = random.Next(2) == 0 ? 0 : random.Next(200);
        var frozen = Task.Run(async () =>
        {
            RealGame.Until(() => StoredGames().Length > storedGames || MovesSaved() >= target, "the game goes on");
            await Task.Delay(delay);
            // Freezing first keeps the picture still, so that it can be read and compared with
            // what the files hold.
            real.Freeze();
        });
        Play(real, () => frozen.IsCompleted);
        // Brings up an exception from the task, whose failure also ends Play because it counts as
        // completed.
        frozen.Wait();

        var shown = ShownStones(real);
        bool resultShown = closeResult.IsIn(real);
        real.Kill();
        RealGame.Until(() => !real.LiveProcesses.Any(), "the engine follows the program");
        return Check(shown, resultShown);
    }

    public void Dispose()
    {
        display.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Oldest first, so the last entry is the game stored most recently.
    /// </summary>
    private string[] StoredGames() =>
        [.. Directory.GetFiles(world.Folder, "tessaly_f-*.dat").OrderBy(File.GetLastWriteTimeUtc)];

    private int MovesSaved()
    {
        try
        {
            return GameInfo.load(UnfinishedFile)!.RecordList.Count;
        }
        catch (FileNotFoundException)
        {
            // The game has just been stored.
            return 0;
        }
    }

    private void Play(RealGame real, Func<bool> over)
    {
        while (!over())
        {
            real.Point(finalCount.Point);
            RealGame.Until(() => over() || finalCount.IsIn(real) || enginePassed.IsIn(real), "the player's turn");
            var saved = GameInfo.load(UnfinishedFile)!;
            if (enginePassed.IsIn(real))
            {
                real.PressEscape();
                RealGame.Until(() => over() || !enginePassed.IsIn(real), "the message closes");
            }
            else if (saved.RecordList.Count < MovesBeforeCount)
            {
                // The board is rebuilt from the record before it is asked for stones. A click that
                // adds no move does no harm, as the loop looks again and picks another point.
                saved.Rebuild();
                var free = points.Where(point => saved.getStoneMap(point.Key.X, point.Key.Y) is null).ToList();
                real.Click(free[random.Next(free.Count)].Value);
            }
            else if (AskForCount(real, () => over() || MovesSaved() != saved.RecordList.Count))
            {
                return;
            }
        }
    }

    /// <param name="overtaken">The picture was behind the game, and the click came in the engine's turn.</param>
    private bool AskForCount(RealGame real, Func<bool> overtaken)
    {
        real.Click(finalCount.Point);
        real.Point(confirm.Point);
        RealGame.Until(() => overtaken() || confirm.IsIn(real), "the question about the count");
        if (!confirm.IsIn(real))
            return false;
        real.Click(confirm.Point);
        real.Point(closeResult.Point);
        return true;
    }

    /// <summary>Reads the stones off the screen, beside the lines, the last-move mark and the dots of a count.</summary>
    private List<(int X, int Y, STONE Color)> ShownStones(RealGame real)
    {
        var stones = new List<(int, int, STONE)>();
        foreach (var ((x, y), point) in points)
        {
            var probe = point + (step * new Vector2(-0.27f, 0.2f));
            var pixel = real.Read(SKRectI.Create((int)probe.X, Height - (int)probe.Y, 1, 1))[0];
            // Stones are nearly grey and the board is not: (200, 170, 110) differs by 90 and is
            // skipped, (230, 230, 230) is white and (30, 30, 30) black.
            if (pixel.Red - pixel.Blue < 30)
                stones.Add((x, y, pixel.Red > 110 ? STONE.white : STONE.black));
        }

        // Where the engine has passed, its message covers the board.
        return stones.Count > MovesBeforeCount + 4 ? [] : stones;
    }

    private string Check(List<(int X, int Y, STONE Color)> shown, bool resultShown)
    {
        string[] stored = StoredGames();
        bool unfinished = File.Exists(UnfinishedFile);
        // With 3 games known, an unfinished file and no result on screen allow 3 or 4. If the file
        // is gone or the result was shown, there must be exactly 4.
        Assert.InRange(stored.Length, storedGames + (unfinished && !resultShown ? 0 : 1), storedGames + 1);
        Assert.All(stored, file => Assert.NotNull(GameInfo.load(file)));
        if (!unfinished)
            Assert.IsType<GameMeta>(Helper.LoadObject(Path.ChangeExtension(stored[^1], ".meta")));
        storedGames = stored.Length;

        var moves = GameInfo.load(unfinished ? UnfinishedFile : stored[^1])!.RecordList;
        // The check runs one way. A saved move may be missing from the screen, not yet drawn or
        // captured, but a stone that was shown must be in the record.
        Assert.Subset(moves.Select(move => (move.x, move.y, move.stone)).ToHashSet(), shown.ToHashSet());
        string kind = unfinished ? "unfinished" : "stored";
        return $"{shown.Count} stones on screen, {moves.Count} moves in the {kind} game, {storedGames} stored";
    }
}
