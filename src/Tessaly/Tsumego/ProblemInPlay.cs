using Tessaly.Net;
using Tessaly.Tsumego.Ranks;

namespace Tessaly.Tsumego;

/// <summary>
/// A problem as it was put on the board. Answers and reports go through it, because by the time they are sent the play
/// status may already speak of another problem.
/// </summary>
public sealed record ProblemInPlay(int Id, TsumegoRankRowViewModel Rank, int FilterStarCount)
{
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
    /// <returns>Whether all of that succeeded.</returns>
    public Task<bool> Submit(int starCount)
    {
        var submission = SubmitAsync(starCount);
        Submitted = submission;
        return submission;
    }

    public Task Report(string category) =>
        ConnManager.Instance.ReportTsumegoProblemAsync(Id, Rank.genre, Rank.rankUnit, Rank.rankValue, category);

    private async Task<bool> SubmitAsync(int starCount)
    {
        try
        {
            await ConnManager.Instance.SubmitTsumegoAnswerAsync(
                Id, Rank.genre, Rank.rankUnit, Rank.rankValue, starCount, FilterStarCount);
            await TsumegoCurrentRank.RefreshViewModelFromServerAsync();
            TsumegoGameManager.UpdateSolvedProblemIdStars(Id, starCount, FilterStarCount);
            return true;
        }
        catch (Exception error)
        {
            MyDebug.LogError($"[TsumegoGame] submit of {Id} failed: {error.Message}");
            return false;
        }
    }
}
