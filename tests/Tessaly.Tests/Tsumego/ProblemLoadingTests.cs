/*
 * Checks how the rank menu and the problem scene get their lists and problem texts, and what the
 * player is left with when one is damaged, missing, expired or late. The tests that start a game
 * go through the menu, cause the trouble, wait for the message or scene that follows, and often
 * play on to show that the game still works. They share the World of their test, whose folder,
 * clock and server outlive a launch, so a second OpenMenu acts as a restart over the same cache.
 * The last two tests call the picking rule and the text cache directly.
 */
using SgfTsumego;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Net;
using Tessaly.Shell.Menu;
using Tessaly.Tsumego;
using Tessaly.Tsumego.Ranks;
using Tessaly.Tsumego.States;

namespace Tessaly.Tests.Tsumego;

public sealed class ProblemLoadingTests : ProblemTest
{
    [Fact]
    public void A_damaged_problem_ends_in_its_message_over_the_rank_menu()
    {
        // Problem 9 has a setup stone but no move to answer. It gets a rank of its own, so that
        // Rank stays playable for the last step.
        AddProblem(20, 9, "(;SZ[19]AB[aa])");
        var game = OpenMenu(Capture);
        game.ClickRank(20);

        game.UntilPopup("tsumego_cannot_load_problem");
        game.UntilRankMenu().DismissPopups();
        game.PlayRank(Rank).SolveProblem();
    }

    [Fact]
    public void Problems_are_played_without_a_cache_where_its_folder_cannot_be_written()
    {
        // A file in the folder's place keeps out root as well.
        File.WriteAllText(Path.Combine(World.Folder, "store"), "");
        var game = OpenMenu(Capture, Capture);
        Assert.Empty(game.Popups);
        game.PlayRank(Rank).SolveProblem();
        game.Until(() => TsumegoGameStatus.currentProblemId == 2 && game.Attempt.IsPlayerTurn, "the next problem");
        game.PressBack();
        game.UntilRankMenu();
        Assert.Empty(game.Popups);
        // Problem 1 was solved without a miss, so it alone is in the three-star group, and
        // replaying it must work without a cache too.
        Assert.Equal(1, game.UntilNextAttempt(() => game.ChooseStars(Rank, 3)));
        Assert.Empty(game.Popups);
    }

    [Fact]
    public void Cached_lists_hold_until_they_expire()
    {
        var game = Play(Capture);
        // The files change while the server is down. The restarted server then knows problems 2
        // and 3, while the game's cache still lists problem 1 alone.
        World.StopServer();
        File.Delete(Directory.GetFiles(World.Folder, "1.sgf", SearchOption.AllDirectories).Single());
        AddProblem(Rank, 2, Capture);
        AddProblem(20, 3, Capture);
        World.StartServer();

        game = OpenMenu();
        // Rank 20 is not shown yet, because the rank list comes from the cache. The cached ids
        // still lead to problem 1, whose text the server no longer has.
        Assert.Single(Scenes.All<TsumegoRankRowView>());
        game.ClickRank(Rank);
        game.UntilPopup("tsumego_failed_to_load_problem");

        // A day outlasts both lifetimes, so the new rank appears and Rank now leads to problem 2.
        World.Clock.Advance(TimeSpan.FromDays(1));
        game = OpenMenu();
        Assert.Equal(2, Scenes.All<TsumegoRankRowView>().Count());
        Assert.Equal(2, game.UntilNextAttempt(() => game.ClickRank(Rank)));
    }

    [Fact]
    public void Cache_lifetimes_too_long_to_count_keep_the_lists_and_the_menu_open()
    {
        // 999999999 hours are about 114,000 years, more than a TimeSpan holds, and 99999999999
        // seconds do not fit in an int. The server reads this when it starts, so it is laid down
        // before the first launch.
        World.WithServerConfig("""{"cache": {"rankDefinition": "999999999h", "problemIds": "99999999999s"}}""");
        Play(Capture).SolveProblem();

        World.Clock.Advance(TimeSpan.FromDays(365 * 100));
        Assert.NotNull(SaveGameConfig.LoadRankDefinition());
        Assert.Equal([1], SaveGameConfig.LoadProblemIds("own", "kyu", Rank));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_that_outlasts_its_scene_changes_nothing(bool fails)
    {
        var game = OpenMenu(Capture);
        // No problem is added at rank 99, so that load fails, while the other case loads a real
        // problem. Both answers arrive after the scene is gone.
        TsumegoMenuManager.Instance!.rankListView.items[0].rankValue = fails ? 99 : Rank;
        game.Run(() => TsumegoMenuManager.Instance.OnRankClicked(TsumegoMenuManager.Instance.rankListView.items[0]));
        game.Step();
        Assert.NotNull(TsumegoGameManager.Instance);

        game.Run(() => Scenes.Load(InitManager.LOBBY_SCENE));
        game.UntilRankMenu();
        var menu = TsumegoMenuManager.Instance;
        // The late answer has to arrive before the checks mean anything, and the extra frames let
        // whatever it sets off show itself.
        game.Until(() => !ConnManager.Instance.IsWaitingForServer);
        game.Step(60);

        Assert.True(menu.IsActiveInScene);
        Assert.Empty(game.Popups);
        Assert.Null(SgfProblem.Instance);
    }

    [Fact]
    public void A_server_without_problems_sends_the_menu_back_to_the_lobby()
    {
        // OpenRankMenu would wait for a rank row that never comes here, so the tab is clicked
        // directly.
        using var game = World.Launch().EnterLobby();
        game.ClickText("tab_problems");
        game.UntilPopup("tsumego_failed_to_load_rank_definition");
        game.UntilScene(InitManager.LOBBY_SCENE);
        game.DismissPopups();
        Assert.Equal(InitManager.STATE_LOBBY_STATE, MainMenuStateMachine.Instance!.CurrentStateName);
    }

    [Fact]
    public void A_long_list_has_sections_and_keeps_its_place()
    {
        for (int rank = 1; rank <= 40; rank++)
            AddProblem(rank, rank, Capture);
        var game = OpenMenu();
        var titles = Scenes.All<TsumegoRankSectionHeaderView>().Select(header => header.Find<Label>()!.Text).ToList();
        // Slicing from 12 also fixes the number of headers at 14: twelve earlier ones, then these
        // two.
        Assert.Equal([Words.Of("tsumego_rank_section_12"), Words.Of("tsumego_rank_section_overflow")], titles[12..]);

        var list = TsumegoMenuManager.Instance!.rankListView;
        list.Reveal(game.RankRow(12));
        float offset = list.Offset;
        game.PlayRank(12).ClickText("leave");
        game.UntilRankMenu().Step(3);
        // Without a lower bound, a list that never scrolled would pass the next check with 0 equal
        // to 0.
        Assert.InRange(offset, 1000, float.MaxValue);
        Assert.Equal(offset, TsumegoMenuManager.Instance.rankListView.Offset, 1f);
    }

    [Fact]
    public void The_sample_state_opens_the_scene_whose_loader_has_no_rank()
    {
        var game = OpenMenu(Capture);
        game.Run(() => MainMenuStateMachine.Instance!.ChangeState(TsumegoListManager.StateName));
        game.UntilPopup("tsumego_failed_to_load_rank_definition");
        game.UntilScene(InitManager.LOBBY_SCENE);
        Assert.Equal((SgfColor.White, 13), (SgfProblem.Instance!.PlayerColor, SgfProblem.Instance.DisplayBoardSize));
    }

    /// <summary>
    /// The candidates are 5, 9, 1 and 2. With 1 solved the smallest left is 2, and with 9 solved
    /// the largest left is 5. The random case leaves 5 alone, so its result is certain, and 0 means
    /// that nothing is left.
    /// </summary>
    [Theory]
    [InlineData(TsumegoPlayPickMethod.Smallest, new[] { 1 }, 2)]
    [InlineData(TsumegoPlayPickMethod.Largest, new[] { 9 }, 5)]
    [InlineData(TsumegoPlayPickMethod.Random, new[] { 1, 2, 9 }, 5)]
    [InlineData(TsumegoPlayPickMethod.Random, new[] { 1, 2, 5, 9 }, 0)]
    public void Only_unsolved_problems_are_picked(TsumegoPlayPickMethod method, int[] solved, int picked) =>
        Assert.Equal(picked, StateTsumegoStart.PickUnsolvedProblemId([5, 9, 1, 2], solved, method));

    [Fact]
    public void The_text_cache_drops_what_was_added_first()
    {
        var cache = new TsumegoProblemSgfCache(2);
        foreach (var (id, sgf) in new[] { (1, "a"), (2, "b"), (1, "c"), (4, ""), (3, "d") })
            cache.Set(id, sgf);
        // Setting 1 again does not renew its place and the empty text for 4 is not kept, so adding
        // 3 to the full cache of two drops 1.
        Assert.Equal([2, 3], Enumerable.Range(1, 4).Where(id => cache.TryGet(id, out _)));
    }
}
