/*
 * Plays the game with random clicks, drags, waits and mishaps, and checks after each action that
 * the game still agrees with itself. The constructor sets up a world with a fickle engine and
 * launches a game in it; Play then repeats Act, Settle, the tally and the checks. The choices made
 * here draw on one Random, so an added, removed or reordered draw changes everything that follows
 * for a given seed. The game object is replaced when the app quits, while the world, with its
 * server and stored files, lives on.
 */
using Tessaly.Boards;
using Tessaly.Foundation.Popups;
using Tessaly.Game;
using Tessaly.Tests.Support;
using Tessaly.Tsumego;

namespace Tessaly.Tests.Endurance;

/// <summary>Clicks anything, presses back, resizes and lets time pass, while the connection and the engine fail.</summary>
internal sealed partial class RandomPlayer : IDisposable
{
    // Cheap games and short openings, so that the gold lasts and games come to their end.
    private const string ServerConfig = """
        {"gameGold": 20, "earlyGameGold": 10, "earlyGameMaxStones": 8, "goldForVariation": 5, "aiGame": {"gold": 30},
         "adc": {"initAndBanner": [true, true], "initAndInter": [true, true], "interPerReward": 2}}
        """;

    private readonly Random random;
    private readonly FickleEngine engine;
    private readonly TestWorld world;
    /// <summary>
    /// Holds the last 25 notes, oldest first, and becomes the trail in the message when Play fails.
    /// </summary>
    private readonly Queue<string> recent = new();
    /// <summary>
    /// RelaunchIfQuit puts a new game here, so read the field afresh after Settle or a wait instead
    /// of keeping a copy.
    /// </summary>
    private TestGame game;

    public RandomPlayer(int seed)
    {
        random = new Random(seed);
        engine = new FickleEngine(seed);
        world = new TestWorld { Engine = engine, AsksConsent = true }.WithServerConfig(ServerConfig);
        game = world.Launch();
    }

    /// <summary>How many actions ended in each state, and how often each mishap struck.</summary>
    public SortedDictionary<string, int> Tally { get; } = [];

    /// <summary>
    /// The first name that is not null wins: a running game, then a problem, then the menu. The
    /// tally and the notes use it as their key.
    /// </summary>
    private string Place => game.State ?? TsumegoGameManager.Instance?.CurrentStateName ?? game.MenuState ?? "start-up";

    public void Play(int actions)
    {
        // Counting from 1 puts the balance check at actions 25, 50 and so on, and the trip home at
        // 400, 800 and so on.
        for (int done = 1; done <= actions; done++)
        {
            try
            {
                Act();
                // Must come before the tally and the checks, because it lets answers arrive and
                // may relaunch the game.
                Settle();
                Count(Place);
                CheckBoard();
                if (done % 25 == 0)
                    CheckBalance();
                if (done % 400 == 0)
                    GoHomeAndCheckFiles();
            }
            catch (Exception error)
            {
                // Keeps the failure as the inner exception and adds where the player was and what
                // led there.
                throw new InvalidOperationException(
                    $"At action {done} in {Place}, after:\n{string.Join('\n', recent)}", error);
            }
        }
    }

    public void Dispose()
    {
        game.Dispose();
        world.Dispose();
    }

    private void Act()
    {
        var board = Scenes.Find<BoardView>();
        // The arms split a roll of 0 to 999, each range starting where the one above ends: 4 in
        // 1000 drop the connection, 1 stops the server, 7 strike the engine. Rolls from 120 to 449
        // click the board, but fall through to a control when it is not ready or a modal is open.
        switch (random.Next(1000))
        {
            case < 4:
                Mishap("dropped connections", () => world.Server?.DropConnections());
                break;
            case < 5:
                Mishap("server stops", world.StopServer);
                break;
            case < 12:
                Mishap("engine deaths", () => engine.Die(random.Next(1, 4)));
                break;
            case < 20:
                Mishap("resizes", () => game.Resize(random.Next(200, 800), random.Next(300, 1000)));
                break;
            case < 28:
                Note("back");
                game.PressBack();
                break;
            case < 100:
                // One wait in twelve lasts up to 599 seconds, long enough for clocks to run out;
                // the others stay under three.
                LetTimePass(random.Next(12) == 0 ? random.Next(600) : random.NextDouble() * 3);
                break;
            case < 120:
                Note("drag");
                game.Drag(AnyPoint(Screen.Area), AnyPoint(Screen.Area));
                game.Send(new InputEvent.Wheel(random.Next(-9, 9)));
                break;
            case < 450 when board is { Ready: true } && Scenes.Find<Modal>() is null:
                ClickBoard(board);
                break;
            default:
                ClickControl();
                break;
        }
    }

    private void ClickBoard(BoardView board)
    {
        var point = AnyPoint(board.ScreenRect);
        // When the problem offers hint moves, three clicks in four follow one of them. The second
        // draw is made only if there are hints.
        if (TsumegoGameManager.Instance?.SgfProblemSession?.GetHintMoves(0) is [_, ..] hints && random.Next(4) > 0)
        {
            var move = hints[random.Next(hints.Count)].Record;
            point = board.LocalToScreen(board.getBoardRectPosByBadukIndex(move.x, move.y));
        }

        Note($"board {point}");
        game.Click(point);
        // Looked up after the click, which may have changed whether the button accepts input. One
        // time in five it is left alone.
        if (GameManager.Instance?.controls.dropBtn is { AcceptsInput: true } drop && random.Next(5) > 0)
            game.Click(drop);
    }

    private void ClickControl()
    {
        // Each control goes in as often as its appeal says: with only "start" (16) and "leave" (1)
        // in reach, "start" is drawn 16 times in 17.
        Control[] urn = [.. game.ReachableControls().SelectMany(control => Enumerable.Repeat(control, Appeal(control)))];
        if (urn.Length == 0)
        {
            LetTimePass(0.5);
            return;
        }

        var chosen = urn[random.Next(urn.Length)];
        // Where a slider is hit matters, so any point of it will do. The point is fixed before the
        // first click, so a second one lands there even if something else has appeared.
        var point = chosen is Slider ? AnyPoint(chosen.ScreenRect) : chosen.ScreenRect.Center;
        for (int clicks = random.Next(8) == 0 ? 2 : 1; clicks > 0; clicks--)
        {
            Note($"click {chosen.Name} {(chosen as Button)?.Text}");
            game.Click(point);
        }
    }

    // With even odds the player would leave everything as soon as it began, and be lost in the longest lists.
    private int Appeal(Control control) => control.Name switch
    {
        "fake_play" => game.State == GameManager.STATE_FAKE_PLAY ? 16 : 2,
        "new_game" or "load_game" or "start" or "Action1Button" => 16,
        "leave" or "cancel" or "application_quit" or "end_counting" or "delete" => 1,
        _ => control.Name.StartsWith("tab_", StringComparison.Ordinal) ? 1 : 4,
    };

    /// <summary>Mostly waits for answers and fades, as a player would, but now and then is quicker than they are.</summary>
    private void Settle()
    {
        // Skipped once the app wants to quit, and otherwise one time in six, so that the next
        // action can come in the middle of a fade or a request.
        if (random.Next(6) > 0 && !game.App.QuitRequested)
        {
            game.Until(() => !game.HoldClockWhile());
            game.Step(TimeSpan.FromSeconds(PopupBase.FADE_OUT_TIME));
            game.Step();
        }
        if (random.Next(20) == 0)
            game.Paint();
        // A stopped server returns after about ten actions on average, which leaves time to play
        // without it.
        if (world.Server is null && random.Next(10) == 0)
            world.StartServer();
        RelaunchIfQuit();
    }

    private void RelaunchIfQuit()
    {
        if (!game.App.QuitRequested)
            return;
        Count("restarts");
        game.Dispose();
        game = world.Launch();
    }

    /// <summary>
    /// Splits the wait into ten steps, so that 30 seconds pass as ten times 3 and pending answers
    /// can arrive in between.
    /// </summary>
    private void LetTimePass(double seconds)
    {
        Note($"wait {seconds:0.0} s");
        for (int slice = 0; slice < 10; slice++)
        {
            // Only a real server that is really late should run into a time-out.
            game.Until(() => !game.HoldClockWhile());
            game.Step(TimeSpan.FromSeconds(seconds / 10));
        }
    }

    private Vector2 AnyPoint(Rect area) => area.Min + (area.Size * new Vector2(random.NextSingle(), random.NextSingle()));

    private void Mishap(string name, Action strike)
    {
        // Noted and counted before it strikes, so a mishap that throws is still in the trail.
        Note(name);
        Count(name);
        strike();
    }

    private void Count(string name) => Tally[name] = Tally.GetValueOrDefault(name) + 1;

    private void Note(string action)
    {
        recent.Enqueue($"{Place}: {action}");
        if (recent.Count > 25)
            recent.Dequeue();
    }
}
