using Tessaly.Foundation;

namespace Tessaly.Tsumego;

// The ways to another attempt. All of them load the scene anew, and the loader reads from the play status what to show.
public sealed partial class TsumegoGameManager
{
    private const float NextProblemDelay = 0.2f;
    private const float RetryDelay = 1;

    private bool nextProblemChosen;

    private Button[] NavigationButtons =>
        [playNaivFastPrevButton, playNaivPrevButton, playNaivNextButton, playNaivFastNextButton];

    public void LoadNextProblem(TsumegoSolvedNaviMode naviMode, int naviStep)
    {
        nextProblemChosen = true;
        TsumegoGameStatus.solvedNaviMode = naviMode;
        TsumegoGameStatus.solvedNaviStep = naviMode == TsumegoSolvedNaviMode.None ? naviStep : 0;
        LoadGameSceneAfterDelay(NextProblemDelay).Forget();
    }

    /// <summary>Counts a miss, and sets the problem up again once its message has been read.</summary>
    public void RetryAfterMiss()
    {
        TsumegoGameStatus.answerAttemptCount++;
        LoadGameSceneAfterDelay(RetryDelay).Forget();
    }

    public async Task LoadGameSceneAfterDelay(float delaySeconds)
    {
        await Seconds(delaySeconds);
        CloseOwnMessage();

        // The player may have left in this very frame.
        if (!Scenes.IsLoading)
            Scenes.Load(InitManager.TSUMEGO_GAME_SCENE);
    }

    public void NavigateSolvedProblem(TsumegoSolvedNaviMode naviMode)
    {
        if (TsumegoGameStatus.filterStarCount < 0)
            return;
        if (TsumegoGameStatus.solvedProblemIdStars is null or [])
            MyDebug.LogWarning("[TsumegoGame] There are no solved problems to move among.");
        else
            LoadNextProblem(naviMode, 0);
    }

    /// <summary>The four arrows show only among solved problems, and rest until the scene has faded in.</summary>
    public void ActivateNavigationButtons(int filterStarCount)
    {
        playAutoNextProblemButton.Active = false;
        foreach (var button in NavigationButtons)
            (button.Active, button.Interactable) = (filterStarCount >= 0, false);
    }

    public void EnableNavigationButtons(int filterStarCount)
    {
        foreach (var button in NavigationButtons)
            button.Interactable |= filterStarCount >= 0;
    }

    public void OnClickPlayNaivPrevButton() => NavigateSolvedProblem(TsumegoSolvedNaviMode.Prev);

    public void OnClickPlayNaivFastPrevButton() => NavigateSolvedProblem(TsumegoSolvedNaviMode.FastPrev);

    public void OnClickPlayNaivNextButton() => NavigateSolvedProblem(TsumegoSolvedNaviMode.Next);

    public void OnClickPlayNaivFastNextButton() => NavigateSolvedProblem(TsumegoSolvedNaviMode.FastNext);

    public void OnClickPlayAutoNextProblemButton() =>
        LoadNextProblem(TsumegoGameStatus.filterStarCount >= 0 ? TsumegoSolvedNaviMode.Next : TsumegoSolvedNaviMode.None, 0);
}
