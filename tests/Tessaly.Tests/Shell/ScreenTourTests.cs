/*
 * Tours the running program once for each locale and window size, collecting layout faults in one
 * list so that a single failure reports the whole tour. The test configures the world, launches
 * the game and calls the visiting methods in a fixed order, because each one starts from the
 * screen the one before it left. They act through the game, wait for a pop-up, scene or state, and
 * end each stop in Look, which lets time pass, gathers faults and may save a picture. Engine
 * replies are scripted, so the same positions come up in each run.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Rules;
using Tessaly.Tests.Support;
using Tessaly.Tsumego;
using static Tessaly.Game.GameManager;

namespace Tessaly.Tests.Shell;

/// <summary>
/// Walks through every screen and kind of pop-up and looks for <see cref="LayoutFaults"/>. Name a folder in
/// TESSALY_TOUR_PICTURES to get a picture of each stop.
/// </summary>
public sealed class ScreenTourTests : IDisposable
{
    /// <summary>
    /// Null when the variable is not set; Look then checks the layout without saving anything.
    /// </summary>
    private static readonly string? PictureFolder = Environment.GetEnvironmentVariable("TESSALY_TOUR_PICTURES");

    /// <summary>
    /// Consent has to be asked for, because Arrive waits for that pop-up.
    /// </summary>
    private readonly TestWorld world = new() { AsksConsent = true };
    private readonly ScriptedEngine engine = new() { BlackWinRate = 0.5625 };
    private readonly List<string> faults = [];
    /// <summary>
    /// Launched by the test only after the world has its locale, engine and server configuration.
    /// </summary>
    private TestGame game = null!;
    /// <summary>
    /// Counts saved pictures, not looks, and numbers the files so that they sort in the order of
    /// the tour.
    /// </summary>
    private int stops;

    public void Dispose()
    {
        // The game goes before the world it was launched from.
        game.Dispose();
        world.Dispose();
    }

    [Theory]
    [InlineData("en-US", 540, 960)]
    [InlineData("ko-KR", 540, 960)]
    [InlineData("ja-JP", 540, 960)]
    [InlineData("zh-CN", 540, 960)]
    [InlineData("zh-TW", 540, 960)]
    [InlineData("en-US", 500, 1100)]
    [InlineData("en-US", 1200, 800)]
    public void NothingIsShrunkCutOffOverlappedOrBlank(string locale, int width, int height)
    {
        (world.Locale, world.Engine) = (locale, engine);
        // The recommended version of 99.0.0 calls up the upgrade pop-up, which Arrive answers
        // first and PlayGame answers again after reconnecting.
        world.WithServerConfig("""
            { "adc": { "initAndBanner": [true, false] }, "appVersion": { "androidRecommendedVersion": "99.0.0" } }
            """);
        game = world.Launch(width, height);

        Arrive();
        VisitMenus();
        VisitMorePage();
        PlayGame();
        LoseOpeningOnTime();
        ReviewStoredGames();
        SolveProblems();
        ShowLongMessages();

        // The faults become the message, one to a line, each beginning with the name of its stop.
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private void Arrive()
    {
        // These pop-ups come one after another, so each has to be answered before the next can be
        // awaited.
        LookAtPopup("upgrade", "upgrade_required_option", "cancel");
        LookAtPopup("welcome", "welcome_join", "confirm", Words.Gold(10_000));
        LookAtPopup("version-notes", "ver_2.0.4", "confirm");
        LookAtPopup("consent", "consent_message", "allow");
        Look("lobby");
    }

    private void VisitMenus()
    {
        LookAfter("new_game", "new-game");
        game.Choose("label_engine_level", Words.Of("game_level15"));
        Look("level-3");
        LookAfter("label_clock", "open-list");
        // Closes the list that was opened only to be looked at, so that the next choice is not
        // made underneath it.
        game.PressBack();
        game.Choose("label_search_effort", Words.Of("game_sublevel7"));
        Look("full-power");
        LookAfter("tab_games", "no-games");
        LookAfter("tab_shop", "shop");
        game.Click("RewardAdButton");
        // The click only asks for the advert, so the look has to wait until there is one.
        game.Until(() => game.Advert is not null);
        Look("advert", seconds: 2.5);
        // The reward can be collected only once the advert has run long enough, so this waits for
        // the button and not for a fixed time.
        game.UntilReachable(Words.Of("ad_collect"));
        Look("advert-watched");
        game.ClickText("ad_collect");
        LookAtPopup("reward", "ok_reward", "confirm");
    }

    private void VisitMorePage()
    {
        LookAfter("tab_more", "more");
        LookAfter("language", "languages");
        game.PressBack();
        game.Click("link_account");
        LookAtPopup("sign-in", "sign_in_message", "sign_in");
        LookAtPopup("linked", "success_linked_with_google_play_games", "confirm");
        LookAfter("help", "help-1");
        // Clicking help already showed page 1, so five clicks on next lead from help-2 to help-6.
        for (int page = 2; page <= 6; page++)
            LookAfter("next", $"help-{page}");
        LookAfter("open_license", "licence");
        game.DismissPopups();
    }

    private void PlayGame()
    {
        // One reply for each of the three moves played below: D4 to Q16, D16 to Q4 and R14 to R10.
        engine.WillPlay("D4 D16 R14");
        engine.Variations = ["O17 R17 R16 Q17", "C6 F3", "K10"];
        // Ownership depends on the column alone and so runs through the whole range: x = 3 gives
        // -1, x = 9 gives 0, x = 12 gives 0.5 and x = 15 gives 1. Columns further out are clamped.
        engine.Ownership = (x, y) => Math.Clamp((x - 9) / 6f, -1, 1);
        game.StartNewGame(size: 19, clock: (20, 30, 3), level: 1, subLevel: 7);
        game.Play("Q16 Q4 R10");
        game.ClickPoints("K16");
        Look("game");

        LookAfter("find_best_drop_variation", "pay");
        game.Click("Action1Button");
        // Waits for both the numbers on the board and the player's turn, since either alone could
        // be true before the analysis is fully shown.
        game.Until(() => game.ShownNumbers != "" && game.State == STATE_PLAYER_TURN);
        Look("best-moves");
        LookAfter(Words.Of("query_variation"), "variation-choice");
        game.ClickText("ai_best_drop", 1);
        game.UntilReachable(Words.Of("back_to_game"));
        LookAndAnswer("variation", "back_to_game");

        game.Buy("mid_counting");
        game.Until(() => game.Popups.Count > 0);
        LookAndAnswer("estimate", "confirm");
        game.Click("fake_play");
        game.ClickPoints("C3 C4 D3");
        Look("trial-play");
        game.Click("RemoveBannerButton");
        LookAndAnswer("no-banner", "back_to_game");

        // Both calls come before the stone is dropped. Holding the engine keeps its reply open
        // while the thinking stop is looked at; releasing it lets the scripted stops through,
        // which end in the error pop-up.
        engine.WillStop(times: 2);
        engine.Hold();
        game.Drop("K4");
        Look("thinking");
        engine.Release();
        LookAtPopup("engine-error", "engine_error", "engine_ask_again");
        game.UntilState(STATE_PLAYER_TURN);
        // The upgrade pop-up returns after the connection is made again and has to be answered
        // before the game can be left.
        world.Server!.DropConnections();
        LookAtPopup("disconnected", "not_connected", "reconnect");
        LookAtPopup("upgrade-in-game", "upgrade_required_option", "cancel");

        // Leaves the game unfinished, so that the lobby can be seen with a game to continue.
        game.Click("leave");
        game.UntilScene(InitManager.LOBBY_SCENE);
        LookAfter("tab_play", "lobby-with-game");
        game.ContinueGame();
        game.Click("end_counting");
        LookAtPopup("count-question", "want_counting", "confirm");
        game.Until(() => game.Popups.Count > 0);
        LookAndAnswer("final-count", "confirm");
        game.UntilScene(InitManager.LOBBY_SCENE);
    }

    private void LoseOpeningOnTime()
    {
        // The short clock lets the game be lost quickly: five minutes of main time, then one
        // period of ten seconds.
        game.StartNewGame(type: GAME_TYPE.EARLY, clock: (5, 10, 1));
        LookAtPopup("opening-question", "ask_select_first5", "confirm");
        LookAtPopup("opening-advice", "select_first5", "confirm");
        // Four stones are placed and looked at first, because the fifth, at K10, completes the
        // opening and brings up the next pop-up.
        game.ClickPoints("Q16 D4 Q4 D16");
        Look("opening-stones");
        game.ClickPoints("K10");
        LookAtPopup("opening-set", "game_start", "confirm");
        game.UntilState(STATE_PLAYER_TURN);
        // Uses up the main time in one step. The look that follows takes two of the ten seconds,
        // and waiting for the pop-up uses the rest.
        game.Step(TimeSpan.FromMinutes(5));
        Look("byo-yomi", seconds: 2);
        // The message names the winner, here the opponent as White, so the expected text has to be
        // built from the same words.
        string winner = Words.Format("side_color", Words.Of("enemy_name"), Words.Of("white"));
        LookAtPopup("loss-on-time", "timeover_win", "confirm", winner);
        game.UntilScene(InitManager.LOBBY_SCENE);
    }

    private void ReviewStoredGames()
    {
        // Three different rows: a handicap game with a single move, one whose summary cannot be
        // read, and an ordinary one. They are stored before the tab is opened, so that the list
        // finds them.
        world.StoreGame(day: 1, meta => (meta.rule.handicap, meta.totalSeq) = (4, 1));
        File.WriteAllText(world.StoreGame(day: 2) + ".meta", "damaged");
        world.StoreGame(day: 3);
        game.OpenTab("games");
        // Ticking a game is also what enables the delete button used next.
        LookAfter("Toggle", "games");
        game.Click("delete");
        // The question is cancelled, because a stored game is still needed for the review.
        LookAtPopup("delete-question", "delete_record_files", "cancel");

        game.Click("Button");
        game.UntilScene(InitManager.GAME_SCENE);
        Look("review");
        // Goes back through the moves first, so that auto-play has some ahead of it to show.
        game.Click("FastPrevButton");
        LookAfter("AutoPlayButton", "auto-play");
        game.Click("AutoPlayButton");
        game.PressBack();
        game.UntilScene(InitManager.LOBBY_SCENE);
    }

    private void SolveProblems()
    {
        game.OpenRankMenu();
        Look("ranks");
        LookAfter("InfoButton", "about-problems");
        game.DismissPopups();
        game.PlayRank(30);
        LookAfter("hint", "hints");
        LookAfter("configuration", "settings");
        // The solved problem has to stay on the screen for its look; the next one is asked for by
        // a click further down.
        game.Click("next_problem_auto_load_on");
        game.DismissPopups();
        game.Click("report");
        LookAtPopup("report-question", "you_want_report_this_problem_description", "report_this_problem");
        LookAtPopup("report", "choose_reason_to_report", "cancel");
        game.DismissPopups();
        game.Step(2);
        game.SolveProblem();
        game.UntilReachable("next_problem");
        Look("solved");
        // The click is made inside the wait, so that the wait ends with the attempt this click
        // starts and not with the one already on the screen.
        game.UntilNextAttempt(() => game.Click("next_problem"));
        LookAfter("StarSelectionButton", "star-filter");
        game.UntilNextAttempt(() => game.Click("Star1Button"));
        Look("solved-before");
        game.Click("skip");
        Look("skipped", seconds: 0.5);
        // The result is submitted in the background, so the tally is read only after that has
        // completed. After one problem solved and one skipped it has to end in 1 and 0.
        game.Until(() => ProblemInPlay.Submitted.IsCompleted);
        game.Pass(1);
        Assert.EndsWith("| 1 | 0", game.RankTally(30), StringComparison.Ordinal);
        game.Click("leave");
        game.UntilRankMenu();
    }

    private void ShowLongMessages()
    {
        string title = Words.Of("you_want_report_this_problem");
        // Twelve repeats in the language of the row make a text long enough to test wrapping and
        // scrolling in each kind of window.
        string text = string.Join(' ', Enumerable.Repeat(Words.Of("consent_message"), 12));
        (string Name, Func<Widget> Show)[] kinds =
        [
            ("long-info", () => PopupFactory.CreateInfoPopupWindow(text).ShowWindow()),
            ("long-confirm", () => PopupFactory.CreateConfirmPopupWindow(text, title).ShowWindow(PopupBase.Position.bottom)),
            ("long-fixed", () => PopupFactory.CreateDisablePopupWindow(text).ShowWindow()),
            ("long-query", () => PopupFactory.CreateQueryPopupWindow(text, title)
                .With(window => window.SetAction11Callback(Words.Format("ai_best_drop", 1), null)).ShowWindow()),
            ("long-page", () => PopupFactory.CreateVersionPopupWindow(text, title).ShowWindow()),
            ("long-plain", () => TsumegoUIControl.CreateAlertPopupWindowWithoutButton(text).ShowWindow()),
            ("server-full", () => PopupFactory.CreateInfoPopupWindow(Words.Of("server_full")).ShowWindow()),
            ("server-full-login", () => PopupFactory.CreateDisablePopupWindow(Words.Of("server_full_login")).ShowWindow()),
            ("in-use-login", () => PopupFactory.CreateDisablePopupWindow(Words.Of("progress_in_use_play")).ShowWindow()),
            ("upload-unwritable", () => PopupFactory.CreateInfoPopupWindow(Words.Of("upload_file_unwritable")).ShowWindow()),
            ("notices", () => Notice.Show(title, text)
                .With(_ => Notice.Show(null, Words.Of("tip_1") + " \U0001F3AF\uFE0F"))
                .Enclosing<Column>()!),
        ];
        // Each window is made on the game's own thread of control, looked at and destroyed
        // directly, because some kinds have no button to close them. The last entry shows two
        // notices and returns the column around them, so that both go together.
        foreach (var (name, show) in kinds)
        {
            Widget window = null!;
            game.Run(() => window = show());
            Look(name);
            game.Run(window.Destroy);
            // A window may change the time scale, which would alter how long the next look lasts.
            Time.Scale = 1;
        }

        // Comes last, since nothing here closes the loading window.
        game.Run(PopupFactory.ShowLoadingWindow);
        Look("loading");
    }

    private void LookAfter(string control, string stop)
    {
        game.Click(control);
        Look(stop);
    }

    /// <summary>
    /// The arguments are filled into the message before it is compared, so they have to match what
    /// the program shows.
    /// </summary>
    private void LookAtPopup(string stop, string messageKey, string answerKey, params object[] arguments)
    {
        game.UntilPopup(messageKey, arguments);
        LookAndAnswer(stop, answerKey);
    }

    private void LookAndAnswer(string stop, string answerKey)
    {
        Look(stop);
        game.ClickText(answerKey);
    }

    /// <summary>
    /// Moves the pointer to the corner so that no control under it looks hovered, then lets time
    /// pass for animations to settle. Faults are gathered, not thrown, so the tour goes on after a
    /// bad stop.
    /// </summary>
    private void Look(string stop, double seconds = 1)
    {
        game.Send(new InputEvent.MouseMove(Vector2.Zero));
        game.Pass(seconds);
        faults.AddRange(LayoutFaults.Find().Select(fault => $"{stop}: {fault}"));
        if (PictureFolder is null)
            return;
        string folder = Path.Combine(PictureFolder, $"{world.Locale}-{Screen.Width}x{Screen.Height}");
        // The first picture is 01-upgrade.png, in a folder such as en-US-540x960.
        game.SavePng(Path.Combine(Directory.CreateDirectory(folder).FullName, $"{++stops:D2}-{stop}.png"));
    }
}
