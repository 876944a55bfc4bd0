using SgfTsumego;
using Tessaly.Foundation;
using Tessaly.Foundation.Popups;
using Tessaly.Tsumego;
using Tessaly.Tsumego.Ranks;

namespace Tessaly.Tests.Support;

// What a player does in the rank menu and the problem scene.
public sealed partial class TestGame
{
    /// <summary>The attempt on screen.</summary>
    public TsumegoGameManager Attempt => TsumegoGameManager.Instance!;

    public TestGame OpenRankMenu()
    {
        ClickText("tab_problems");
        return UntilRankMenu();
    }

    public TestGame UntilRankMenu()
    {
        UntilScene(InitManager.LOBBY_SCENE);
        Until(() => Scenes.Find<TsumegoRankRowView>() is not null && Scenes.Find(PopupFactory.LoadingWindowName) is null);
        return this;
    }

    /// <summary>A rank's row in the menu, or the header of the problem scene.</summary>
    public TsumegoRankRowView RankRow(int rank) =>
        Scenes.All<TsumegoRankRowView>().Single(row => row.viewModel.rankValue == rank);

    /// <summary>The progress and the four star counts, as a rank's row shows them.</summary>
    public string RankTally(int rank) =>
        string.Join(" | ", RankRow(rank).Descendants().OfType<Label>().Select(label => label.Text)
            .Where(text => text != "").Skip(2));

    public void ClickRank(int rank) => ClickWhenUncovered(RankRow(rank).rankButton);

    /// <summary>Opens a rank's unsolved problems from the menu.</summary>
    public TestGame PlayRank(int rank)
    {
        UntilNextAttempt(() => ClickRank(rank));
        return this;
    }

    /// <summary>Picks a group in a rank's star filter; -1 is the unsolved problems.</summary>
    public void ChooseStars(int rank, int stars)
    {
        ClickWhenUncovered(RankRow(rank).starSelectionButton);
        Click(stars < 0 ? "UnsolvedButton" : $"Star{stars}Button");
    }

    /// <summary>Does something that loads the problem scene, and waits for the first turn there.</summary>
    /// <returns>The id of the problem that came up.</returns>
    public int UntilNextAttempt(Action action)
    {
        var before = TsumegoGameManager.Instance;
        action();
        Until(() => TsumegoGameManager.Instance is { IsPlayerTurn: true } now && now != before, "another attempt begins");
        Until(() => Scenes.Find<PopupBase>() is null || Popups.Count > 0, "closed pop-ups have faded");
        Step(2);
        return TsumegoGameStatus.currentProblemId;
    }

    /// <summary>Clicks a point of the problem, given by its two SGF letters.</summary>
    public void PlayProblemPoint(string letters) =>
        PlayProblemPoint(new SgfPoint(letters[0] - 'a', SgfProblem.Instance!.BoardSize - 1 - (letters[1] - 'a')));

    public void PlayProblemPoint(SgfPoint point)
    {
        var (x, y) = SgfProblem.Instance!.OriginalToDisplay(point);
        Click(Attempt.board.LocalToScreen(Attempt.board.GetBoardRectPosByBadukIndex(x, y)));
    }

    /// <summary>Follows the answer tree to a right answer, whichever replies come.</summary>
    public void SolveProblem()
    {
        while (Attempt.IsPlayerTurn)
        {
            var move = Attempt.SgfProblemSession!.GetHintMoves(0).First(hint => hint.IsCorrect);
            int stones = Attempt.StoneList.Count;
            PlayProblemPoint(move.Node.Point!.Value);
            Assert.Equal(stones + 1, Attempt.StoneList.Count);
            Until(() => Attempt.CurrentStateName != TsumegoGameManager.STATE_TSUMEGO_OPPONENT_TURN);
            AssertProblemBoardShowsPosition();
        }
        Assert.Equal(TsumegoGameManager.STATE_TSUMEGO_CORRECT_ANSWER, Attempt.CurrentStateName);
    }

    /// <summary>The stones on screen are exactly those of the position.</summary>
    public void AssertProblemBoardShowsPosition()
    {
        var board = Attempt.board;
        var expected =
            from x in Enumerable.Range(0, Attempt.lineCnt)
            from y in Enumerable.Range(0, Attempt.lineCnt)
            let stone = Attempt.game.getStoneMap(x, y)
            where stone is not null
            select (x, y, stone.IsBlack());
        var stones = board.Descendants().OfType<Image>().Where(image => image is { Name: "Stone", Active: true });
        var shown = stones.Select(image =>
        {
            Assert.True(board.ConvertScreenPointToBadukIndex(image.ScreenRect.Center, out int x, out int y));
            return (x, y, image.Sprite == MyResource.blackStoneSprite);
        });
        Assert.Equal(expected, shown.Order());
    }

    private void ClickWhenUncovered(Button button)
    {
        button.Enclosing<ScrollView>()?.Reveal(button);
        Until(() => ReachableControls().Contains(button), $"{button} could be clicked");
        Click(button);
    }
}
