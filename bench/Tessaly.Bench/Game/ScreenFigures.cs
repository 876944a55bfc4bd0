/*
 * Drives one headless game through a review, a single move, many scene changes and a long list,
 * and returns a figure for each. The four measurements share that game and its stored files, so
 * their order matters. Review stores the long record that LongList later counts among its 500, and
 * FramesToStone leaves the unfinished game that Growth continues. Each ends by leaving for the
 * lobby or on one of its tabs, where the next one begins.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Game;
using Tessaly.Rules;
using Tessaly.Tests.Rules;
using Tessaly.Tests.Shell;
using Tessaly.Tests.Support;

namespace Tessaly.Bench.Game;

/// <summary>The game's screens at 1080 × 1920 on the headless host. Each time includes painting the result.</summary>
internal static class ScreenFigures
{
    public static IEnumerable<Figure> Measure()
    {
        using var world = new TestWorld { Engine = new ScriptedEngine() };
        using var game = world.Launch(1080, 1920).EnterLobby();
        return [.. Review(game), FramesToStone(game), Growth(game), LongList(game)];
    }

    private static List<Figure> Review(TestGame game)
    {
        LongGame(300).save(game.World.StoreGame(500) + ".dat");
        game.OpenTab("games");
        Timings opening = new(), repaint = new(), sliding = new();
        for (int round = 0; round < 9; round++)
        {
            // The wait for the row stays outside the timing, so that only the click, the change of
            // scene and the first paint are counted.
            var row = game.UntilReachable("Button");
            opening.Time(() =>
            {
                game.Click(row);
                game.Until(() => game.State == GameManager.STATE_GAME_REVIEW);
                game.Paint();
            });
            for (int i = 0; i < 30; i++)
                repaint.Time(() => game.Paint(everything: true));

            var slider = game.Controls.playNaviSlider;
            // One unit inside the left edge, at half the height: a press there hits the slider and
            // asks for its lowest value.
            var start = slider.ScreenRect.Center with { X = slider.ScreenRect.X + 1 };
            sliding.Time(() =>
            {
                game.Send(new InputEvent.MouseButton(start, Down: true));
                game.Paint();
            });
            // Proves that the press really reached the start. A press that missed would otherwise
            // pass for a very quick slide.
            Assert.Equal(-1, slider.Value);
            game.Send(new InputEvent.MouseButton(start, Down: false));
            game.Click("leave");
        }
        return
        [
            new("a full repaint of a crowded 19 × 19 game, median", repaint.Median.TotalMilliseconds, 2.5, "ms"),
            new("opening a 300-move record, slowest", opening.Percentile(100).TotalMilliseconds, 100, "ms"),
            new("sliding from its end to its start, slowest", sliding.Percentile(100).TotalMilliseconds, 16, "ms"),
        ];
    }

    /// <summary>Counts from an instant click, whose press and release each take a frame.</summary>
    private static Figure FramesToStone(TestGame game)
    {
        SaveData.TouchDropEnable = true;
        SaveData.SaveOption();
        game.StartNewGame(19);
        game.UntilState(GameManager.STATE_PLAYER_TURN);
        game.Pass(1);

        int before = Time.FrameCount;
        game.ClickPoints("D4");
        // Both must hold: the stone is shown and the file on disk already has a move. A save that
        // came frames after the stone would therefore raise the figure.
        game.Until(
            () => game.ShownPosition.Contains("D4") && GameInfo.load(InitManager.SAVE_FILE_PATH)!.RecordList.Count > 0);
        var figure = new Figure("a click to the stone on screen, the save included", Time.FrameCount - before, 2, "fr");
        // The frames are already counted, so the wait for the player's next turn costs the figure
        // nothing.
        game.UntilState(GameManager.STATE_PLAYER_TURN);
        game.Click("leave");
        return figure;
    }

    /// <summary>Between the lobby, a game and a problem, counted in the process's own memory.</summary>
    private static Figure Growth(TestGame game)
    {
        long MemoryAfter(int sceneLoads)
        {
            // One pass loads four scenes: the game, the lobby, a problem and the lobby again. So
            // 100 loads are 25 passes and 500 are 125.
            for (int loads = 0; loads < sceneLoads; loads += 4)
            {
                game.OpenTab("play");
                game.ContinueGame();
                Leave();
                game.OpenRankMenu().PlayRank(30);
                Leave();
            }
            // The first collection queues finalizers, and the last one frees what they released.
            // Its aggressive mode also gives unused memory back to the system, without which the
            // working set would include garbage.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            return Environment.WorkingSet;
        }

        void Leave()
        {
            game.Paint();
            game.Click("leave");
            game.UntilScene(InitManager.LOBBY_SCENE);
            game.Paint();
        }

        // The first 100 loads fill caches and compile code, and must run before the 500 whose
        // growth is reported.
        long warm = MemoryAfter(100);
        return new("growth of memory over 500 scene loads", (MemoryAfter(500) - warm) / 1e6, 10, "MB");
    }

    private static Figure LongList(TestGame game)
    {
        // Days 1 to 499 make 499 games, and the record that Review stored makes 500.
        for (int day = 1; day < 500; day++)
            game.World.StoreGame(day);

        var timings = new Timings();
        for (int round = 0; round < 5; round++)
        {
            // Going back to another tab makes each round show the list anew.
            game.OpenTab("play");
            var tab = game.UntilReachable("tab_games");
            timings.Time(() =>
            {
                game.Click(tab);
                game.Step();
                game.Paint();
            });
        }
        return new("showing a list of 500 stored games, slowest", timings.Percentile(100).TotalMilliseconds, 300, "ms");
    }

    /// <summary>A finished game on 19 lines of random moves.</summary>
    public static GameInfo LongGame(int moves)
    {
        var finished = TestGames.Finished();
        var game = new GameInfo(19) { Rule = finished.Rule, CountingResult = finished.CountingResult };
        (game.Rule.lineCnt, game.Rule.handicap) = (19, 0);
        var random = new Random(1);
        // Counts recorded moves and not tries, so a random point that Play does not record is
        // drawn again for the same colour.
        while (game.RecordList.Count < moves)
            game.Play(game.RecordList.Count % 2 == 0 ? STONE.black : STONE.white, random.Next(19), random.Next(19));
        return game;
    }
}
