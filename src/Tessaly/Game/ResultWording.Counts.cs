using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game;

// The texts of a count. Both sides' lines add up what each has, so that the margin below them can be checked.
public static partial class ResultWording
{
    /// <summary>One line for a game under review, such as "White won by 5.5 points".</summary>
    public static string Brief(GameCountingResult count, STONE player) =>
        TimeLoser(count.blackScore, count.whiteScore) is { } loser
            ? LossOnTime(loser, player)
            : Outcome(WhiteLead(count), ColorName);

    /// <summary>Black's points, White's points and the winner, on three lines.</summary>
    public static string FinalCount(GameCountingResult count, STONE player) => string.Join(
        '\n',
        SideLine(STONE.black, count, sure: false),
        SideLine(STONE.white, count, sure: false),
        Outcome(WhiteLead(count), winner => SideAndColor(winner, player)));

    /// <summary>
    /// Both sides' sure points and what more leans their way, and on a third line how the player stands on the
    /// sure points and what share of the open area leans the player's way; last, how the player stands in all, with
    /// the likely points added to each side's sure total.
    /// </summary>
    public static string Estimate(GameCountingResult count, STONE player)
    {
        float lead = player == STONE.white ? WhiteLead(count) : -WhiteLead(count);
        float unsure = count.blackStrong + count.whiteStrong;
        float blackShare = count.blackStrong / unsure * 100;
        // Rounded as it is shown, so that a share shown as 50% reads as an even split.
        float share = unsure <= 0 ? 0 : MathF.Round(player == STONE.black ? blackShare : 100 - blackShare, 1, MidpointRounding.AwayFromZero);

        string sure = lead == 0
            ? Words.Of("estimate_level")
            : Words.Format(lead > 0 ? "estimate_ahead" : "estimate_behind", Points(Math.Abs(lead)));
        string percent = share.ToString("0.#", CultureInfo.InvariantCulture) + "%";
        string open = unsure <= 0
            ? Words.Of("open_none")
            : Words.Format(share > 50 ? "open_yours" : share < 50 ? "open_theirs" : "open_even", percent);
        // Added up from the likely points as shown, so that the balance is the sum of the numbers above it.
        float likelyLead = Tenths(count.whiteStrong) - Tenths(count.blackStrong);
        float balance = MathF.Round(
            player == STONE.white ? WhiteLead(count) + likelyLead : -WhiteLead(count) - likelyLead,
            1,
            MidpointRounding.AwayFromZero);
        string inAll = balance == 0
            ? Words.Of("estimate_all_even")
            : Words.Format(balance > 0 ? "estimate_all_ahead" : "estimate_all_behind", Points(Math.Abs(balance)));
        return string.Join(
            '\n',
            SideLine(STONE.black, count, sure: true) + Likely(count.blackStrong),
            SideLine(STONE.white, count, sure: true) + Likely(count.whiteStrong),
            Words.Format("estimate_standing", sure, open),
            inAll);
    }

    private static float WhiteLead(GameCountingResult count) =>
        count.whiteScore + count.whiteAcquiredStoneCnt + count.komi - (count.blackScore + count.blackAcquiredStoneCnt);

    /// <summary>
    /// "Black: 3 points", or with captures or komi "White: 1 + 2 captured + 6.5 komi = 9.5 points". In the estimate,
    /// whose line says that the points are sure, English leaves out the unit: "White: 1 + 6.5 komi = 7.5 sure".
    /// </summary>
    private static string SideLine(STONE side, GameCountingResult count, bool sure)
    {
        var (score, captured, komi) = side == STONE.black
            ? (count.blackScore, count.blackAcquiredStoneCnt, 0f)
            : (count.whiteScore, count.whiteAcquiredStoneCnt, count.komi);
        Func<float, string> total = sure ? Amount : Points;
        string parts = (captured > 0 ? Words.Format("captured_part", Number(captured)) : "")
            + (komi > 0 ? Words.Format("komi_part", Amount(komi)) : "");
        string sum = parts == "" ? total(score) : Amount(score) + parts + Words.Format("total_part", total(score + captured + komi));
        return Words.Format(sure ? "estimate_line" : "count_line", ColorName(side), sum);
    }

    // Left out when it rounds to nothing.
    private static string Likely(float strong) =>
        Shown(strong) is var shown and not "0" ? Words.Format("likely_part", shown) : "";

    private static string Shown(float strong) => strong.ToString("0.#", CultureInfo.InvariantCulture);

    private static float Tenths(float strong) => float.Parse(Shown(strong), CultureInfo.InvariantCulture);

    private static string Number(float number) => number.ToString(CultureInfo.InvariantCulture);
}
