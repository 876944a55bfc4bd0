using Tessaly.Foundation.Localization;
using Tessaly.Wire;

namespace Tessaly.Tsumego.Ranks;

/// <summary>Joins what the server says of a rank with what it says of the player.</summary>
public static class TsumegoRankRowViewModelFactory
{
    /// <param name="progress">None for a rank that the player has not played.</param>
    public static TsumegoRankRowViewModel Create(TsumegoRankDefinition definition, TsumegoUserRankProgress? progress)
    {
        var rank = new TsumegoRankRowViewModel
        {
            genre = definition.genre,
            rankUnit = definition.rankUnit,
            rankValue = definition.rankValue,
            displayName = Words.Number(definition.rankValue) + Words.Of(definition.rankUnit),
            totalCount = definition.totalCount,
        };
        rank.ApplyFromServerProgress(progress ?? new TsumegoUserRankProgress());
        return rank;
    }
}
