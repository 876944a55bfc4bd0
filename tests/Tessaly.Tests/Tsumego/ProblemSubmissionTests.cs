/*
 * Checks what becomes of an answer, a skip or a report once it is given, above all when the player
 * moves on, leaves or loses the connection before the server has replied. Tests compare two sides:
 * RankTally gives what the game shows, while Stored and StoredStars give what the server's
 * database holds. SkipAllAndReplay prepares a replay of problems without stars, and Reconnect
 * brings a cut-off game back to a usable lobby. Frames are stepped before some checks, so that a
 * late or repeated submission has time to do its harm.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Shell.Lobby;
using Tessaly.Tests.Support;
using Tessaly.Tsumego;
using Tessaly.Tsumego.Windows;

namespace Tessaly.Tests.Tsumego;

public sealed class ProblemSubmissionTests : ProblemTest
{
    /// <summary>
    /// The text of the switch while automatic loading is on, so toggling it by this key turns
    /// loading off.
    /// </summary>
    private const string AutoLoadOn = "next_problem_auto_load_on";

    [Fact]
    public void Leaving_at_once_keeps_the_answer_and_sends_it_once()
    {
        var game = Play(Captures(2));
        // With automatic loading off the solved problem stays on screen, and "leave" can be
        // clicked before the answer is confirmed.
        ToggleSetting(game, AutoLoadOn);
        game.SolveProblem();
        game.ClickText("leave");

        Assert.Equal("1 / 2 | 1 | 0 | 0 | 0", game.UntilRankMenu().RankTally(Rank));
        Assert.Equal(2, game.UntilNextAttempt(() => game.ClickRank(Rank)));
        // Opening the rank again must not send the answer again. A second sending in this time
        // would show as 2:1.
        game.Step(180);

        // Every stored answer takes a new row number, also one that replaces another.
        Assert.Equal(["1:1"], Stored("SELECT rowid || ':' || problem FROM solves"));
    }

    [Fact]
    public void Moving_on_at_once_credits_the_problem_that_was_solved()
    {
        var game = SkipAllAndReplay(3);
        game.SolveProblem();
        // From problem 1 the arrow wraps around to 3, so problem 3 is on screen while the answer
        // to 1 may still be on its way.
        Assert.Equal(3, game.UntilNextAttempt(() => game.Click("PrevButton")));
        game.Step(180);

        Assert.True(game.Attempt.IsPlayerTurn);
        // The stars belong to problem 1, not to the one on screen. The replay keeps its three
        // places, although problem 1 has now left the group without stars.
        Assert.Equal(["1:3", "2:0", "3:0"], StoredStars());
        Assert.Equal("3 / 3 | 1 | 0 | 0 | 2", game.RankTally(Rank));
    }

    [Fact]
    public void A_skip_in_a_replay_moves_on_and_keeps_the_stars_earned()
    {
        var game = Play(Captures(2));
        game.UntilNextAttempt(game.SolveProblem);
        game.SolveProblem();
        game.UntilRankMenu().DismissPopups();
        Assert.Equal(1, game.UntilNextAttempt(() => game.ChooseStars(Rank, 3)));
        // Turned into text now, so that later changes to the list or its rows cannot alter what is
        // compared.
        var solved = TsumegoGameStatus.solvedProblemIdStars!.ConvertAll(row => string.Join(':', row));
        game.Step(TimeSpan.FromSeconds(5));

        // In a first run a skip stores zero stars. Here it only moves on, and after the second of
        // two problems it wraps around to the first.
        Assert.Equal(2, game.UntilNextAttempt(() => game.ClickText("skip")));
        Assert.Equal(1, game.UntilNextAttempt(() => game.ClickText("skip")));
        Assert.Equal(["1:3", "2:3"], StoredStars());
        Assert.Equal("1 / 2 | 2 | 0 | 0 | 0", game.RankTally(Rank));
        Assert.Equal(solved, TsumegoGameStatus.solvedProblemIdStars!.ConvertAll(row => string.Join(':', row)));
    }

    [Fact]
    public void The_arrows_wrap_around_and_the_place_is_kept()
    {
        var game = SkipAllAndReplay(7);
        (string Button, int Id)[] steps =
            [("NextButton", 2), ("FastPrevButton", 4), ("FastNextButton", 2), ("PrevButton", 1), ("PrevButton", 7)];
        foreach (var (button, id) in steps)
            Assert.Equal(id, game.UntilNextAttempt(() => game.Click(button)));
        // A miss keeps the place, and solving the last problem goes on to the first.
        Assert.Equal(7, game.UntilNextAttempt(() => game.PlayProblemPoint("cc")));
        Assert.Equal(1, game.UntilNextAttempt(game.SolveProblem));
        game.UntilNextAttempt(() => game.Click("NextButton"));

        game = OpenMenu();
        // The restart resumes at problem 2. Problem 7 has earned stars since, so the group is down
        // to six.
        Assert.Equal(2, game.UntilNextAttempt(() => game.ChooseStars(Rank, 0)));
        Assert.StartsWith("2 / 6", game.RankTally(Rank));
    }

    [Fact]
    public void The_header_changes_the_filter_unless_it_is_empty()
    {
        var game = Play(Captures(2));
        game.UntilNextAttempt(game.SolveProblem);
        var attempt = game.Attempt;
        game.ChooseStars(Rank, 2);
        game.UntilPopup(TsumegoUIControl.NothingToSolveKey);
        game.DismissPopups();
        // An empty group must not replace the attempt under way. The arrows belong to a replay, so
        // they are still absent.
        Assert.Same(attempt, game.Attempt);
        Assert.Null(Scenes.Find("NextButton"));

        Assert.Equal(1, game.UntilNextAttempt(() => game.ChooseStars(Rank, 3)));
        Assert.All(game.Attempt.starRewardUI.stars, star => Assert.Equal(Theme.Gold, star.Color));
        // Changing the filter loads the problem scene again, which must not add a second entry to
        // the states to go back to.
        Assert.Single(InitManager.prevLobbySceneStateStack);
    }

    [Fact]
    public void The_star_filter_stays_open_while_the_next_problem_loads_behind_it()
    {
        var game = Play(Captures(2));
        game.SolveProblem();
        // The filter is opened right after problem 1 is solved, and problem 2 loads beneath it.
        // The choice made there must still take effect.
        Assert.Equal(2, game.UntilNextAttempt(() => game.Click("StarSelectionButton")));
        Assert.Equal(1, game.UntilNextAttempt(() => game.Click("Star3Button")));
        Assert.Empty(game.Popups);
    }

    [Fact]
    public void Without_automatic_loading_the_player_chooses_to_go_on_or_to_leave()
    {
        var game = Play(Captures(3));
        ToggleSetting(game, AutoLoadOn);
        ToggleSetting(game, "sound_on");

        // The new launch shows that both switches were stored, and its list of played sounds
        // starts empty.
        game = OpenMenu().PlayRank(Rank);
        game.SolveProblem();
        Assert.Equal(2, game.UntilNextAttempt(() => game.ClickText("next_problem")));
        // A skip waits for the player's choice too, and counts as done: two of three, one of them
        // without stars.
        game.ClickText("skip");
        game.Until(() => game.Shows(Words.Of("next_problem")));
        game.ClickText("leave");
        Assert.Equal("2 / 3 | 1 | 0 | 0 | 1", game.UntilRankMenu().RankTally(Rank));
        Assert.Empty(game.PlayedSounds);
    }

    [Fact]
    public void A_report_names_the_problem_it_was_opened_for()
    {
        var game = Play(Captures(2));
        game.SolveProblem();
        // The report is opened on problem 1 while problem 2 loads behind it, so the stored row
        // must name 1.
        Assert.Equal(2, game.UntilNextAttempt(() => game.ClickText("report")));
        game.ClickText("report_this_problem");
        game.Click("CategoryDropdown");
        game.ClickText("report_problem_wrong_level");
        // The same text is on two buttons in turn: the first opens the form, this one sends it.
        game.ClickText("report_this_problem");

        game.UntilPopup("report_problem_success");
        Assert.Equal(["1 report_problem_wrong_level"], Stored("SELECT problem || ' ' || category FROM reports"));
    }

    [Fact]
    public void A_report_that_fails_says_so_and_leaves_the_problem_playable()
    {
        var game = Play(Capture);
        game.ClickText("report");
        game.ClickText("report_this_problem");
        // Without its table the server cannot store the report. The table goes only once the form
        // is open, so the sending is what fails.
        Stored("DROP TABLE reports");

        game.Click(Scenes.Find<TsumegoReportProblem>()!.reportProblemButton!);
        Assert.Equal([game.UntilPopup("error")], game.Popups);
        game.DismissPopups();
        game.SolveProblem();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_lost_with_the_connection_is_reported_and_can_be_given_again(bool leavesAtOnce)
    {
        var game = Play(Captures(2));
        if (leavesAtOnce)
            ToggleSetting(game, AutoLoadOn);

        // The disconnect window covers the board at once, so the move is made past it.
        World.StopServer();
        game.Run(() => game.Attempt.ChangeState(TsumegoGameManager.STATE_TSUMEGO_CORRECT_ANSWER));
        if (leavesAtOnce)
            game.Run(game.Attempt.OnClickGameQuitButton);
        game.UntilPopup("tsumego_failed_to_submit_answer");

        Reconnect(game);
        // The lost answer must not stay counted in the game, or the problem would not be offered
        // again.
        Assert.Equal("0 / 2 | 0 | 0 | 0 | 0", game.OpenRankMenu().RankTally(Rank));
        game.PlayRank(Rank).SolveProblem();
        // The answer is sent in the background, so the database is read only after the sending has
        // ended.
        game.Until(() => ProblemInPlay.Submitted.IsCompleted);
        Assert.Equal(["1:3"], StoredStars());
    }

    [Fact]
    public void A_retry_leaves_the_disconnect_window_open()
    {
        var game = Play(Capture);
        World.StopServer();
        var disconnected = game.UntilPopup("not_connected");
        game.Run(() => game.Attempt.ChangeState(TsumegoGameManager.STATE_TSUMEGO_WRONG_ANSWER));

        // After a drop the solved list is fetched again, which fails.
        game.UntilPopup("tsumego_failed_to_load_solved_problem_list_for_current_rank");
        // The message about the list comes on top of the disconnect window and must not replace
        // it, since that window holds the only way to reconnect used here.
        Assert.Contains(disconnected, game.Popups);
        Reconnect(game);
        game.OpenRankMenu().PlayRank(Rank).SolveProblem();
    }

    /// <summary>Closes the messages over the disconnect window until the lobby is reached, and reconnects.</summary>
    private void Reconnect(TestGame game)
    {
        var disconnected = game.UntilPopup("not_connected");
        // The condition acts as well as tests: it presses back while another pop-up is on top,
        // which is last in Popups. Back is not pressed on the disconnect window itself, which must
        // stay open for its button.
        game.Until(() =>
        {
            if (game.Popups[^1] != disconnected)
                game.PressBack();
            return game.Popups[^1] == disconnected && Scenes.Find<LobbyManager>() is not null;
        });
        // The server has to be up, on its old port, before the button is clicked.
        World.StartServer();
        game.ClickText("reconnect");
        game.Until(() => disconnected.IsDestroyed);
        game.DismissPopups();
    }

    /// <summary>
    /// Leaves the game at problem 1 of a replay in which all problems have zero stars. For a count
    /// of 3, two skips bring up another problem, and the third, outside the loop, ends in the menu.
    /// </summary>
    private TestGame SkipAllAndReplay(int count)
    {
        var game = Play(Captures(count));
        for (int i = 1; i < count; i++)
            game.UntilNextAttempt(() => game.ClickText("skip"));
        game.ClickText("skip");
        game.UntilRankMenu().DismissPopups();
        Assert.Equal(1, game.UntilNextAttempt(() => game.ChooseStars(Rank, 0)));
        return game;
    }
}
