using System.Globalization;
using Tessaly.Foundation.Localization;
using Tessaly.Rules;

namespace Tessaly.Game;

/// <summary>Puts the outcome of a game into words, the same way on every screen.</summary>
public static partial class ResultWording
{
    /// <summary>The score that is stored for a side that lost on time.</summary>
    public const float LostOnTime = -1;

    /// <summary>A stored game's outcome, such as "You(Black) 5.5 pt win" or "Engine(White) won on time".</summary>
    public static string Of(GameMeta meta)
    {
        STONE player = meta.rule.playerStone;
        return TimeLoser(meta.blackScore, meta.whiteScore) is { } loser
            ? LossOnTime(loser, player)
            : Outcome(meta.whiteScore - meta.blackScore, winner => SideAndColor(winner, player));
    }

    /// <summary>A loss on time as a list or a label words it.</summary>
    public static string LossOnTime(STONE loser, STONE player) =>
        SideAndColor(loser.Opposite(), player) + Words.Of("timeover_win");

    /// <summary>The same as a pop-up's sentence, which has a blank after the winner in every language.</summary>
    public static string LossOnTimeMessage(STONE loser, STONE player) =>
        $"{SideAndColor(loser.Opposite(), player)} {Words.Of("timeover_win").TrimStart()}";

    /// <summary>The colour whose stored score says that it lost on time, if any.</summary>
    public static STONE? TimeLoser(float blackScore, float whiteScore) =>
        blackScore == LostOnTime ? STONE.black : whiteScore == LostOnTime ? STONE.white : null;

    public static string ColorName(STONE stone) => Words.Of(stone == STONE.black ? "black" : "white");

    private static string Outcome(float whiteLead, Func<STONE, string> nameOf) => whiteLead == 0
        ? Words.Of("draw")
        : $"{nameOf(whiteLead > 0 ? STONE.white : STONE.black)} {Amount(Math.Abs(whiteLead), "count")} {Words.Of("win")}";

    private static string SideName(STONE stone, STONE player) => Words.Of(stone == player ? "player_name" : "enemy_name");

    private static string SideAndColor(STONE stone, STONE player) => $"{SideName(stone, player)}({ColorName(stone)})";

    private static string Amount(float number, string unitKey, string? format = null) =>
        number.ToString(format, CultureInfo.InvariantCulture) + Words.Of(unitKey);
}
