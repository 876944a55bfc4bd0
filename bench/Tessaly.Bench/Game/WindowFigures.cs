using System.Diagnostics;
using SkiaSharp;
using Tessaly.Foundation;
using Tessaly.Tests.Support;

namespace Tessaly.Bench.Game;

/// <summary>The real program, as ./run builds it, watched from outside on a virtual display.</summary>
internal static class WindowFigures
{
    private const int Starts = 7;
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "..", "game", "Tessaly.Desktop");

    public static IEnumerable<Figure> Measure()
    {
        using var display = new VirtualDisplay();
        using var world = new TestWorld { Engine = new ScriptedEngine() };
        var (newGame, carryOn, myTurn) = Rehearse(world);

        Timings toWindow = new(), toLobby = new();
        for (int i = 0; i < Starts; i++)
        {
            var watch = Stopwatch.StartNew();
            using var started = new RealGame(display, world.Folder, Program);
            RealGame.Until(() => display.Read(SKRectI.Create(300, 100, 1, 1))[0] != SKColors.Black);
            toWindow.Add(watch.Elapsed);

            // The lobby takes clicks while it fades in, so this is when its main button first shows.
            var button = newGame.Area;
            RealGame.Until(
                () => started.Read(SKRectI.Create(button.Left, button.Top, 1, 1))[0] is { Green: > 80, Red: < 70 });
            toLobby.Add(watch.Elapsed);
        }
        yield return new("start to a visible window, median", toWindow.Median.TotalSeconds, 0.6, "s");
        yield return new(
            "start to a usable lobby, embedded server included, median", toLobby.Median.TotalSeconds, 0.5, "s");

        using (var real = new RealGame(display, world.Folder, Program))
        {
            carryOn.UntilIn(real);
            yield return new("processor while idle in the lobby", Load(real.Process), 1, "%");
            real.Click(carryOn.Point);
            myTurn.UntilIn(real);
            yield return new("processor while waiting for a move, clock running", Load(real.Process), 10, "%");
            real.Process.Refresh();
            yield return new("memory at its peak, engine aside", real.Process.PeakWorkingSet64 / 1e6, 300, "MB");
        }

        // A new player's lobby waits with the greetings standing, and the question about adverts behind them.
        var newcomer = Directory.CreateTempSubdirectory("tessaly-bench-").FullName;
        using (var first = new RealGame(display, newcomer, Program))
        {
            Thread.Sleep(TimeSpan.FromSeconds(10));
            yield return new("processor at a new player's lobby, greetings up, over 60 s", Ticks(first.Process), 0, "tk");
        }
        Directory.Delete(newcomer, recursive: true);
    }

    /// <summary>The processor's ticks of a hundredth of a second that the program takes in a minute.</summary>
    private static double Ticks(Process process)
    {
        process.Refresh();
        var before = process.TotalProcessorTime;
        Thread.Sleep(TimeSpan.FromSeconds(60));
        process.Refresh();
        return Math.Floor((process.TotalProcessorTime - before).TotalMilliseconds / 10);
    }

    /// <summary>Leaves a returning player's folder with an unfinished game in it.</summary>
    private static (Sight NewGame, Sight CarryOn, Sight MyTurn) Rehearse(TestWorld world)
    {
        using var game = world.Launch(549, 976).EnterLobby();
        game.StartNewGame(19, clock: (20, 30, 3));
        game.Play("D4 Q16 C16");
        var myTurn = Sight.Of(game, "end_counting");
        game.Click("leave");
        game.UntilScene(InitManager.LOBBY_SCENE);
        var sights = (Sight.Of(game, "new_game"), Sight.Of(game, "load_game"), myTurn);
        world.StopServer();
        return sights;
    }

    /// <summary>Percent of one core over half a minute, once what was started has been compiled.</summary>
    private static double Load(Process process)
    {
        Thread.Sleep(TimeSpan.FromSeconds(10));
        process.Refresh();
        var (before, watch) = (process.TotalProcessorTime, Stopwatch.StartNew());
        Thread.Sleep(TimeSpan.FromSeconds(30));
        process.Refresh();
        return 100 * ((process.TotalProcessorTime - before) / watch.Elapsed);
    }
}
