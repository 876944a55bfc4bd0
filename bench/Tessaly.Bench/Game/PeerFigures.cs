using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Game;
using Tessaly.Tests.Shell;
using Tessaly.Tests.Support;
using Tessaly.Tsumego;

namespace Tessaly.Bench.Game;

/// <summary>
/// The game as ./run builds it, beside the Go programs that a player may already have on the desktop, one at a time
/// on one virtual display of 1920 × 1080. Each starts as a returning player; the first of its runs only warms up, and
/// the runs take turns, so that what else the machine does meanwhile weighs on all of them alike.
/// </summary>
internal static class PeerFigures
{
    private const int Runs = 3;
    private const int WholeGame = 200;
    private static readonly TimeSpan Settling = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan Watching = TimeSpan.FromSeconds(5);
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "..", "game", "Tessaly.Desktop");
    private static readonly string RunCommand = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "run"));
    private static readonly string[] Engines = ["gnugo", "katago"];

    public static IEnumerable<Figure> Measure()
    {
        using var display = new VirtualDisplay(1920, 1080);
        using var world = new TestWorld { Engine = new ScriptedEngine() };
        var window = WindowPlace(display);
        var sights = Rehearse(world, (window.Width, window.Height));
        var lobby = new SKPointI(window.Left + sights.NewGame.Area.MidX, window.Top + sights.NewGame.Area.MidY);
        var medians = Medians(
            ("Quarry", () => Peer(display, "quarry")),
            ("qGo", () => Peer(display, "qgo")),
            ("Tessaly", () => Ours(display, world.Folder, Program, lobby)),
            ("./run", () => Ours(display, world.Folder, RunCommand, lobby)));
        var (quarry, qgo, ours, typed) = (medians[0], medians[1], medians[2], medians[3]);
        foreach (var first in medians)
            Console.WriteLine(first);
        Console.WriteLine();

        yield return new Figure("start to the lobby's first picture, median", ours.Content, quarry.Content, "ms")
            .Against("Quarry");
        yield return new Figure("./run as typed, to the lobby's first picture, median", typed.Content, quarry.Content, "ms")
            .Against("Quarry");
        yield return new Figure("start to a first drawn picture, median", ours.Drawn, quarry.Drawn, "ms").Against("Quarry");
        yield return new Figure("start to a visible window, median", ours.Start, quarry.Start, "ms").Against("Quarry");
        yield return new Figure("./run as typed, to a visible window, median", typed.Start, quarry.Start, "ms")
            .Against("Quarry");
        yield return new Figure("memory in the first screen, engine aside", ours.Memory, qgo.Memory, "MB").Against("qGo");
        yield return new Figure("processor in the first screen, ticks over 5 s", ours.Ticks, quarry.Ticks, "tk")
            .Against("Quarry");

        using var real = new RealGame(display, world.Folder, Program);
        var (ticks, wakes, memory) = Screens(real, sights);
        yield return new Figure("processor in the stored games, ticks over 5 s", ticks[0], quarry.Ticks, "tk")
            .Against("Quarry");
        yield return new Figure("processor on a problem, ticks over 5 s", ticks[1], quarry.Ticks, "tk").Against("Quarry");
        yield return new Figure(
            $"memory after showing a 19 × 19 game of {WholeGame} moves, engine aside", memory, qgo.Memory, "MB").Against("qGo");
        yield return new Figure(
            "main thread wakes over 5 s of a running clock", wakes, 5 * WakesPerPicture, "wk");
    }

    /// <summary>
    /// For each new second: the wake, its one frame, and the X server's answers.
    /// </summary>
    private const int WakesPerPicture = 6;

    /// <summary>
    /// The times to the first pixel, to the first drawn picture, and to the picture that shows the program's content:
    /// a peer's first drawn picture, the game's lobby.
    /// </summary>
    private sealed record Timing(double Start, double Drawn, double Content, double Memory, double Ticks);

    private sealed record Run(string Name, double Start, double Drawn, double Content, double Memory, double Ticks)
    {
        public override string ToString() => string.Create(
            CultureInfo.InvariantCulture,
            $"  {Name,-12} pixel {Start,4:0} ms  drawn {Drawn,4:0} ms  content {Content,4:0} ms   "
            + $"memory {Memory,6:0.0} MB   processor {Ticks,3:0} ticks over 5 s");
    }

    /// <summary>A warm-up run of each program, then <see cref="Runs"/> rounds in which each runs once, in turn.</summary>
    private static Run[] Medians(params (string Name, Func<Timing> Measure)[] programs)
    {
        foreach (var program in programs)
            program.Measure();
        var rounds = Enumerable.Range(0, Runs).Select(_ => programs.Select(program => program.Measure()).ToList()).ToList();
        return [.. programs.Select((program, i) =>
        {
            double Middle(Func<Timing, double> of) => rounds.Select(round => of(round[i])).Order().ElementAt(Runs / 2);
            return new Run(
                program.Name,
                Middle(run => run.Start),
                Middle(run => run.Drawn),
                Middle(run => run.Content),
                Middle(run => run.Memory),
                Middle(run => run.Ticks));
        })];
    }

    private static Timing Peer(VirtualDisplay display, string command)
    {
        // A folder of its own stands for its player's settings, which the warm-up run leaves behind.
        string home = Path.Combine(Path.GetTempPath(), "tessaly-peer-" + command);
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo(File.Exists("/usr/games/" + command) ? "/usr/games/" + command : command)
        {
            // In the locale that the game starts in, so that both pay the same for it.
            Environment = { ["DISPLAY"] = display.Name, ["HOME"] = home, ["LANG"] = RealGame.Locale },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment.Remove("LANGUAGE");
        var watch = Stopwatch.StartNew();
        using var program = Process.Start(start)!;
        program.BeginErrorReadLine();
        program.BeginOutputReadLine();
        return Watch(display, program, watch, lobby: null);
    }

    /// <param name="program">The game itself, or the ./run that a player types, which starts it.</param>
    /// <param name="lobby">A point of the screen that the lobby's main button covers, and the opening picture does not.</param>
    private static Timing Ours(VirtualDisplay display, string folder, string program, SKPointI lobby)
    {
        var watch = Stopwatch.StartNew();
        using var real = new RealGame(display, folder, program);
        return Watch(display, real.Process, watch, lobby);
    }

    private static Timing Watch(VirtualDisplay display, Process program, Stopwatch watch, SKPointI? lobby)
    {
        try
        {
            RealGame.Until(() => ShowsAnything(display));
            double start = watch.Elapsed.TotalMilliseconds;
            RealGame.Until(() => ShowsDrawing(display));
            double drawn = watch.Elapsed.TotalMilliseconds;
            if (lobby is { } point)
                RealGame.Until(() => ShowsLobby(display, point));
            double content = lobby is null ? drawn : watch.Elapsed.TotalMilliseconds;
            Thread.Sleep(Settling - watch.Elapsed);
            double memory = Tree(program.Id).Where(id => !Engines.Contains(Name(id))).Sum(Resident) / 1e6;
            return new Timing(start, drawn, content, memory, TicksOver(program.Id, Watching));
        }
        finally
        {
            program.Kill(entireProcessTree: true);
            program.WaitForExit();

            // The display must be black again for the next start.
            RealGame.Until(() => !ShowsAnything(display));
        }
    }

    /// <summary>True once any pixel of a coarse grid of the screen is not black.</summary>
    private static bool ShowsAnything(VirtualDisplay display)
    {
        for (int y = 20; y < 1080; y += 40)
        {
            if (display.Read(SKRectI.Create(0, y, 1920, 1)).Where((_, x) => x % 16 == 0).Any(pixel => pixel != SKColors.Black))
                return true;
        }
        return false;
    }

    /// <summary>
    /// True once the screen shows a picture that is not one flat fill: at least two colours other than black, in a
    /// grid of every fourth pixel of every eighth row.
    /// </summary>
    private static bool ShowsDrawing(VirtualDisplay display)
    {
        SKColor? first = null;
        for (int y = 4; y < 1080; y += 8)
        {
            foreach (var pixel in display.Read(SKRectI.Create(0, y, 1920, 1)).Where((_, x) => x % 4 == 0))
            {
                if (pixel == SKColors.Black || pixel == first)
                    continue;
                if (first is not null)
                    return true;
                first = pixel;
            }
        }
        return false;
    }

    /// <summary>
    /// True once the lobby's main button shows at that point in any step of its fade-in: the point has left the
    /// background, which is all that the opening picture shows there.
    /// </summary>
    private static bool ShowsLobby(VirtualDisplay display, SKPointI point)
    {
        var pixel = display.Read(SKRectI.Create(point.X, point.Y, 1, 1))[0];
        SKColor background = Theme.Background;
        return Math.Abs(pixel.Red - background.Red) + Math.Abs(pixel.Green - background.Green)
            + Math.Abs(pixel.Blue - background.Blue) > 6;
    }

    /// <summary>Where the game's window opens on this display.</summary>
    private static SKRectI WindowPlace(VirtualDisplay display)
    {
        using var scratch = new TemporaryFolder();
        using var real = new RealGame(display, scratch.Path, Program);
        var window = real.Window;
        real.Kill();
        RealGame.Until(() => !ShowsAnything(display));
        return window;
    }

    private sealed record Sights(
        Sight NewGame,
        Sight CarryOn, Sight MyTurn, Sight Leave, Sight Games, Sight List, Sight Row, Sight Review, Sight Problems,
        Sight Rank, Sight Problem);

    /// <summary>Leaves a returning player with an unfinished game and a long stored one, and learns how each screen looks.</summary>
    private static Sights Rehearse(TestWorld world, (int Width, int Height) size)
    {
        using var game = world.Launch(size.Width, size.Height).EnterLobby();

        // With one-click moves the turn's stone does not blink, so that the running clock is all that wakes the game.
        game.Run(() =>
        {
            SaveData.TouchDropEnable = true;
            SaveData.SaveOption();
        });
        game.StartNewGame(19, clock: (20, 30, 3));
        game.Play("D4 Q16 C16");
        var myTurn = Sight.Of(game, "end_counting");
        var leave = Sight.Of(game, "leave");
        game.Click("leave");
        game.UntilScene(InitManager.LOBBY_SCENE);
        ScreenFigures.LongGame(WholeGame).save(world.StoreGame(500) + ".dat");

        var newGame = Sight.Of(game, "new_game");
        var carryOn = Sight.Of(game, "load_game");
        var games = Sight.Of(game, "tab_games");
        game.Click(games.Point);
        var list = Sight.Of(game, "Select all");
        var row = Sight.Of(game, "Button");
        game.Click(row.Point);
        game.Until(() => game.State == GameManager.STATE_GAME_REVIEW);
        var review = Sight.Of(game, "leave");
        game.Click(review.Point);
        game.UntilReachable("Button");

        var problems = Sight.Of(game, "tab_problems");
        game.Click(problems.Point);
        game.UntilRankMenu();
        var rank = Sight.Of(game, game.RankRow(30).rankButton, "rank 30");
        game.PlayRank(30);
        game.Until(() => TsumegoGameManager.Instance?.IsPlayerTurn == true);
        var problem = Sight.Of(game, "Hint");
        world.StopServer();
        return new Sights(newGame, carryOn, myTurn, leave, games, list, row, review, problems, rank, problem);
    }

    /// <summary>The wakes in a game with a running clock, the processor in the stored games and on a problem, and the memory after a long game.</summary>
    private static (double[] Ticks, double Wakes, double Memory) Screens(RealGame real, Sights sights)
    {
        var guide = (Sight sight) => real.Click(sight.UntilIn(real));
        guide(sights.CarryOn);
        sights.MyTurn.UntilIn(real);
        real.Point(new Vector2(-10, -10));
        Thread.Sleep(TimeSpan.FromSeconds(2));
        double wakes = WakesOver(real.Process.Id, Watching);
        guide(sights.Leave);

        guide(sights.Games);
        sights.List.UntilIn(real);
        double inList = Quiet(real);
        // A row shows its date as the real clock sees it, unlike the rehearsal's, so it is clicked without a look.
        real.Click(sights.Row.Point);
        sights.Review.UntilIn(real);
        Thread.Sleep(Settling);
        double memory = Tree(real.Process.Id).Where(id => !Engines.Contains(Name(id))).Sum(Resident) / 1e6;
        guide(sights.Review);

        guide(sights.Problems);
        guide(sights.Rank);
        sights.Problem.UntilIn(real);
        double onProblem = Quiet(real);
        return ([inList, onProblem], wakes, memory);
    }

    /// <summary>
    /// Moves the mouse off the window, lets the screen settle and counts what the next seconds cost: the median of
    /// <see cref="Runs"/> spans, as the first screen's figure is the median of as many starts.
    /// </summary>
    private static double Quiet(RealGame real)
    {
        real.Point(new Vector2(-10, -10));
        Thread.Sleep(TimeSpan.FromSeconds(2));
        return Enumerable.Range(0, Runs).Select(_ => TicksOver(real.Process.Id, Watching)).Order().ElementAt(Runs / 2);
    }

    private static double TicksOver(int id, TimeSpan span)
    {
        long before = Tree(id).Sum(Ticks);
        Thread.Sleep(span);
        return Tree(id).Sum(Ticks) - before;
    }

    private static double WakesOver(int id, TimeSpan span)
    {
        long before = Switches(id);
        Thread.Sleep(span);
        return Switches(id) - before;
    }

    /// <summary>The process and all that descends from it.</summary>
    private static List<int> Tree(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (string folder in Directory.GetDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), out int id) && Stat(id) is { } fields)
                parents[id] = int.Parse(fields[1], CultureInfo.InvariantCulture);
        }
        var tree = new List<int> { root };
        for (int i = 0; i < tree.Count; i++)
            tree.AddRange(parents.Where(pair => pair.Value == tree[i]).Select(pair => pair.Key));
        return tree;
    }

    /// <summary>The fields of /proc/ID/stat after the name: the state first, then the parent.</summary>
    private static string[]? Stat(int id)
    {
        try
        {
            string text = File.ReadAllText($"/proc/{id}/stat");
            return text[(text.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string Name(int id) => Read($"/proc/{id}/comm").Trim();

    /// <summary>Processor ticks in user and system mode, of the process and of the children that it waited for.</summary>
    private static long Ticks(int id) =>
        Stat(id) is { } fields ? fields[11..15].Sum(field => long.Parse(field, CultureInfo.InvariantCulture)) : 0;

    private static long Resident(int id) => 1024 * StatusField($"/proc/{id}/status", "VmRSS:");

    private static long Switches(int id) =>
        StatusField($"/proc/{id}/task/{id}/status", "voluntary_ctxt_switches:")
        + StatusField($"/proc/{id}/task/{id}/status", "nonvoluntary_ctxt_switches:");

    private static long StatusField(string path, string name) => Read(path).Split('\n')
        .Where(line => line.StartsWith(name, StringComparison.Ordinal))
        .Select(line => long.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture))
        .FirstOrDefault();

    private static string Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return "";
        }
    }

    private sealed class TemporaryFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tessaly-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
