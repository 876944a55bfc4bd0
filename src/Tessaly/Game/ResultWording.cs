using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game;

/// <summary>Puts the outcome of a game into words, the same way on every screen.</summary>
public static partial class ResultWording
{
    /// <summary>The score that is stored for a side that lost on time.</summary>
    public const float LostOnTime = -1;

    /// <summary>A stored game's outcome, such as "You (Black) won by 5.5 points" or "Engine (White) won on time".</summary>
    public static string Of(GameMeta meta)
    {
        STONE player = meta.rule.playerStone;
        return TimeLoser(meta.blackScore, meta.whiteScore) is { } loser
            ? LossOnTime(loser, player)
            : Outcome(meta.whiteScore - meta.blackScore, winner => SideAndColor(winner, player));
    }

    /// <summary>A loss on time, named by the winner: "Engine (White) won on time".</summary>
    public static string LossOnTime(STONE loser, STONE player) =>
        Words.Format("timeover_win", SideAndColor(loser.Opposite(), player));

    /// <summary>The colour whose stored score says that it lost on time, if any.</summary>
    public static STONE? TimeLoser(float blackScore, float whiteScore) =>
        blackScore == LostOnTime ? STONE.black : whiteScore == LostOnTime ? STONE.white : null;

    public static string ColorName(STONE stone) => Words.Of(stone == STONE.black ? "black" : "white");

    /// <summary>
    /// A margin in points as the language writes it: "3.5 points", "3目半", "3집반", "半目". Each language has
    /// its own word for a half, which it joins to the whole points.
    /// </summary>
    private static string Points(float number) => Words.Format(number == 1 ? "points_one" : "points", Amount(number));

    private static string Outcome(float whiteLead, Func<STONE, string> nameOf) => whiteLead == 0
        ? Words.Of("draw")
        : Words.Format("result_win", nameOf(whiteLead > 0 ? STONE.white : STONE.black), Points(Math.Abs(whiteLead)));

    private static string SideName(STONE stone, STONE player) => Words.Of(stone == player ? "player_name" : "enemy_name");

    private static string SideAndColor(STONE stone, STONE player) =>
        Words.Format("side_color", SideName(stone, player), ColorName(stone));

    /// <summary>A number of points without the English unit, but with the unit that holds a half in the others.</summary>
    private static string Amount(float number)
    {
        float whole = MathF.Floor(number);
        return (number - whole) switch
        {
            0 => Words.Format("amount", whole),
            0.5f => whole == 0 ? Words.Of("amount_half") : Words.Format("amount_and_half", whole),
            _ => Words.Format("amount", number.ToString("0.#", CultureInfo.InvariantCulture)),
        };
    }
}
