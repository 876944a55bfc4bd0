/*
 * Holds a rank's identity and total from its definition, with star counts from the player's
 * progress. Progress is matched by Owns and copied in by ApplyFromServerProgress, which then
 * recomputes the solved and unsolved counts. The same object can be updated again after an answer.
 */
using Tessaly.Wire;

namespace Tessaly.Tsumego.Ranks;

/// <summary>One rank, and how far the player has come in it.</summary>
public sealed class TsumegoRankRowViewModel
{
    public string genre = "";
    public string rankUnit = "";
    public int rankValue;
    public string displayName = "";
    public int star0Count;
    public int star1Count;
    public int star2Count;
    public int star3Count;
    /// <summary>
    /// This and solvedCount are derived; call RefreshDerivedFields after changing a star count or
    /// the total.
    /// </summary>
    public int unsolvedCount;
    public int solvedCount;
    public int totalCount;
    public int lastProblemId;

    public static TsumegoRankRowViewModel FromUserRankProgress(
        TsumegoRankDefinition definition, TsumegoUserRankProgress? progress) =>
        TsumegoRankRowViewModelFactory.Create(definition, progress);

    /// <summary>The number of problems that a star filter leaves.</summary>
    public int CountOf(int filterStarCount) => filterStarCount switch
    {
        TsumegoGameStatus.Unsolved => unsolvedCount,
        0 => star0Count,
        1 => star1Count,
        2 => star2Count,
        _ => star3Count,
    };

    /// <summary>
    /// Genre, unit and value together identify a rank; one of them alone does not.
    /// </summary>
    public bool Owns(TsumegoUserRankProgress progress) =>
        (progress.genre, progress.rankUnit, progress.rankValue) == (genre, rankUnit, rankValue);

    /// <summary>
    /// The total is not part of the progress, so it must be set beforehand for unsolvedCount to
    /// come out right.
    /// </summary>
    public void ApplyFromServerProgress(TsumegoUserRankProgress progress)
    {
        star0Count = progress.star0Count;
        star1Count = progress.star1Count;
        star2Count = progress.star2Count;
        star3Count = progress.star3Count;
        lastProblemId = progress.lastProblemId;
        RefreshDerivedFields();
    }

    public void RefreshDerivedFields()
    {
        // Zero stars still counts as solved: counts of 1, 2, 3 and 4 make 10 solved, which leaves
        // 40 unsolved of 50.
        solvedCount = star0Count + star1Count + star2Count + star3Count;
        unsolvedCount = totalCount - solvedCount;
    }
}
