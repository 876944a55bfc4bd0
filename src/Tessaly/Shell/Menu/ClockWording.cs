using Tessaly.Foundation.Localization;

namespace Tessaly.Shell.Menu;

/// <summary>Puts a game's clock into words.</summary>
internal static class ClockWording
{
    /// <param name="gameTime">Main time and period in seconds, and the number of periods; all -1 for no clock.</param>
    public static string Of(int[] gameTime) => gameTime[0] < 0
        ? Words.Of("no_time_limit")
        : Words.Format("game_time", gameTime[0] / 60, gameTime[1], gameTime[2]);
}
