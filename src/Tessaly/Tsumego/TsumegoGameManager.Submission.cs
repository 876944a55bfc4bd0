using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;

namespace Tessaly.Tsumego;

// What follows a correct answer or a skip: the stars, the server's word on the result, and the way on.
public sealed partial class TsumegoGameManager
{
    private Task<string?>? submission;
    private bool outcomeShown;

    /// <summary>The result is in, and nothing more happens until a button is pressed.</summary>
    private bool waitsForPlayer;

    /// <summary>
    /// Notes a solve in the local list, so that the loader need not ask the server again. A skip, which earns no stars,
    /// leaves a solved problem's row as the server leaves it.
    /// </summary>
    public static void UpdateSolvedProblemIdStars(int problemId, int starCount, int prevStarCount)
    {
        var rows =
            TsumegoGameStatus.solvedProblemIdStars ?? throw new InvalidOperationException("There is no solved list.");
        long now = Time.UtcNow.ToUnixTimeSeconds();
        if (prevStarCount < 0 || rows.Find(row => row is [var id, _, ..] && id == problemId) is not { } solved)
            rows.Add([problemId, now]);
        else if (starCount > 0)
            solved[1] = now;
    }

    /// <summary>Loads the lobby, which opens on the rank menu.</summary>
    public static void ReturnToRankMenu()
    {
        InitManager.prevLobbySceneStateStack.Push(InitManager.STATE_TSUMEGO_MENU_STATE);
        Scenes.Load(InitManager.LOBBY_SCENE);
    }

    /// <summary>
    /// Sends this attempt's result, once. It goes out the moment it is earned, so that nothing pressed during the sound
    /// and the stars can lose it.
    /// </summary>
    public void SendResult(int starCount) => submission ??=
        problemInPlay?.Submit(starCount) ?? Task.FromResult<string?>(Words.Of(ProblemInPlay.SubmitFailedKey));

    /// <summary>Lights the stars, and goes on when the server has the result.</summary>
    public void ProcessSubmitAnswer(int starCount)
    {
        SendResult(starCount);
        starRewardUI.PlayStarReward(starCount, () => ShowOutcome(submission!).Forget());
    }

    public void RefreshCurrentRankHeaderUI() => board.RefreshRankHeaderUI();

    private static bool LoadsNextProblemByItself()
    {
        SaveData.LoadOption();
        return SaveData.TsumegoNextProblemAutoLoad;
    }

    /// <summary>
    /// A player who left before the server answered is still told of a failure, wherever they are by then.
    /// </summary>
    private static async Task WarnIfLost(Task<string?> submitted)
    {
        await InitManager.Instance.NextFrame();
        if (await InitManager.Instance.WhileAlive(submitted) is { } refused)
            TsumegoUIControl.ShowMessage(refused);
    }

    private async Task ShowOutcome(Task<string?> submitted)
    {
        string? refused = await WhileAlive(submitted);
        outcomeShown = true;
        if (refused is not null)
        {
            TsumegoUIControl.ShowMessage(refused, ReturnToRankMenu);
            return;
        }

        RefreshCurrentRankHeaderUI();
        waitsForPlayer = !LoadsNextProblemByItself();
        if (waitsForPlayer)
            playAutoNextProblemButton.Active = TsumegoGameStatus.filterStarCount == TsumegoGameStatus.Unsolved;
        else if (!nextProblemChosen)
            OnClickPlayAutoNextProblemButton();
    }
}
