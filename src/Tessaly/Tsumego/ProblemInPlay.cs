using Tessaly.Foundation.Localization;
using Tessaly.Net;
using Tessaly.Tsumego.Ranks;

namespace Tessaly.Tsumego;

/// <summary>
/// A problem as it was put on the board. Answers and reports go through it, because by the time they are sent the play
/// status may already speak of another problem.
/// </summary>
public sealed record ProblemInPlay(int Id, TsumegoRankRowViewModel Rank, int FilterStarCount)
{
    /// <summary>The text of a result that the server did not confirm, for no reason that it gave.</summary>
    public const string SubmitFailedKey = "tsumego_failed_to_submit_answer";

    /// <summary>The problem that the play status names now.</summary>
    public static ProblemInPlay Current => new(
        TsumegoGameStatus.currentProblemId,
        TsumegoCurrentRank.ViewModel ?? throw new TsumegoException("tsumego_failed_to_load_rank_definition"),
        TsumegoGameStatus.filterStarCount);

    /// <summary>
    /// Ends when the latest answer is no longer under way. Whoever reads the progress waits for it first.
    /// </summary>
    public static Task Submitted { get => field ?? Task.CompletedTask; private set; }

    /// <summary>
    /// Sends the result and brings the counts and the solved list up to date, whatever becomes of the scene.
    /// </summary>
    /// <returns>Null when all of that succeeded, or else the text that tells the player why it did not.</returns>
    public Task<string?> Submit(int starCount)
    {
        var submission = SubmitAsync(starCount);
        Submitted = submission;
        return submission;
    }

    public Task Report(string category) =>
        ConnManager.Instance.ReportTsumegoProblemAsync(Id, Rank.genre, Rank.rankUnit, Rank.rankValue, category);

    private async Task<string?> SubmitAsync(int starCount)
    {
        try
        {
            await ConnManager.Instance.SubmitTsumegoAnswerAsync(
                Id, Rank.genre, Rank.rankUnit, Rank.rankValue, starCount, FilterStarCount);
            await TsumegoCurrentRank.RefreshViewModelFromServerAsync();
            TsumegoGameManager.UpdateSolvedProblemIdStars(Id, starCount, FilterStarCount);
            return null;
        }
        catch (Exception error)
        {
            // A refusal that says why, such as a full disk, is told as such.
            MyDebug.LogError($"[TsumegoGame] submit of {Id} failed: {error.Message}");
            return Words.OfFailure(error, SubmitFailedKey);
        }
    }
}
