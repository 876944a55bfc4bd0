using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game;

// The texts of a count.
public static partial class ResultWording
{
    private const string OneDecimal = "0.#";

    /// <summary>One line for a game under review, such as "White 0.5 pt win".</summary>
    public static string Brief(GameCountingResult count, STONE player) =>
        TimeLoser(count.blackScore, count.whiteScore) is { } loser
            ? LossOnTime(loser, player)
            : Outcome(WhiteLead(count), ColorName);

    /// <summary>Black's points, White's points and the winner, on three lines.</summary>
    public static string FinalCount(GameCountingResult count, STONE player) => string.Join(
        '\n',
        BlackLine(count),
        WhiteLine(count),
        Outcome(WhiteLead(count), winner => SideName(winner, player)));

    /// <summary>Both sides' points and prospects, and on a third line how the player stands in each.</summary>
    public static string Estimate(GameCountingResult count, STONE player)
    {
        float lead = player == STONE.white ? WhiteLead(count) : -WhiteLead(count);
        float unsure = count.blackStrong + count.whiteStrong;
        float blackShare = count.blackStrong / unsure * 100;
        float share = unsure <= 0 ? 0 : player == STONE.black ? blackShare : 100 - blackShare;

        string points = $"{Amount(Math.Abs(lead), "count")} {Standing(lead)}";
        string prospects = share.ToString(OneDecimal, CultureInfo.InvariantCulture)
            + $"%{Words.Of("strong")} {Standing(unsure > 0 ? share - 50 : 0)}";
        return string.Join(
            '\n',
            $"{BlackLine(count)} {Amount(count.blackStrong, "strong", OneDecimal)}",
            $"{WhiteLine(count)} {Amount(count.whiteStrong, "strong", OneDecimal)}",
            $"{Words.Of("player_name")} {points} {prospects}");
    }

    private static float WhiteLead(GameCountingResult count) =>
        count.whiteScore + count.whiteAcquiredStoneCnt + count.komi - (count.blackScore + count.blackAcquiredStoneCnt);

    private static string Standing(float lead) => Words.Of(lead > 0 ? "winning" : lead < 0 ? "losing" : "equal");

    private static string BlackLine(GameCountingResult count) =>
        $"{ColorName(STONE.black)} {Amount(count.blackScore, "count")}{IfAny(count.blackAcquiredStoneCnt, "dead_stone")}";

    private static string WhiteLine(GameCountingResult count) =>
        $"{ColorName(STONE.white)} {Amount(count.whiteScore, "count")}{IfAny(count.whiteAcquiredStoneCnt, "dead_stone")}"
        + IfAny(count.komi, "komi");

    private static string IfAny(float number, string unitKey) => number > 0 ? " " + Amount(number, unitKey) : "";
}
