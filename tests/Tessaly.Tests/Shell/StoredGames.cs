using Tessaly.Rules;
using Tessaly.Rules.Files;
using Tessaly.Tests.Rules;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Shell;

/// <summary>Puts finished games into a world's data folder.</summary>
internal static class StoredGames
{
    /// <summary>Stores a 9 × 9 game that the player, as White, finished on a day of March 2024.</summary>
    /// <returns>The path of its two files, without their extensions.</returns>
    public static string StoreGame(this TestWorld world, int day, Action<GameMeta>? change = null)
    {
        var game = TestGames.Finished();
        var end = new DateTime(2024, 3, 1, 21, 37, 45, DateTimeKind.Local).AddDays(day - 1);
        var meta = new GameMeta
        {
            startDate = end.AddMinutes(-30),
            endDate = end,
            rule = TestGames.Finished().Rule,
            totalSeq = game.recordList.Count,
            blackScore = 30,
            whiteScore = 28.5f,
        };
        change?.Invoke(meta);

        string path = Path.Combine(world.Folder, RecordFile.FinishedName(meta.rule.gameType, end));
        RecordFile.Save(path + ".dat", game);
        RecordFile.Save(path + ".meta", meta);
        File.SetLastWriteTime(path + ".meta", end);
        return path;
    }
}
