using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Rules;
using Tessaly.Rules.Files;

namespace Tessaly.Game;

// The unfinished game's file, and the two files of a finished one.
public sealed partial class GameManager
{
    private bool lastSaveFailed;

    /// <summary>Writes the unfinished game. If that fails the player is told, once, and play goes on.</summary>
    public void SaveGame()
    {
        bool saved = TryOnDisk(() => Game.save(InitManager.SAVE_FILE_PATH));
        if (!saved && !lastSaveFailed)
            Notice.Show(null, Words.Of("save_record_fail"));
        lastSaveFailed = !saved;
    }

    /// <summary>Stores the finished game with its summary, in place of the unfinished one.</summary>
    /// <param name="user">With <paramref name="timerOver"/>, the side whose time ran out.</param>
    /// <returns>False when nothing was stored. The unfinished game then stays.</returns>
    public bool SaveGameRecord(USER user, bool timerOver)
    {
        if (timerOver)
            Game.CountingResult = TimeOverResult(user);
        if (Game.CountingResult is not { } count)
        {
            MyDebug.LogError("A game cannot be stored before it is counted.");
            return false;
        }

        string stem = UnusedRecordPath();
        bool stored = TryOnDisk(() =>
        {
            Helper.SaveObject(stem + ".dat", Game);
            Helper.SaveObject(stem + ".meta", Summarize(count));
        });

        string[] obsolete = stored ? [InitManager.SAVE_FILE_PATH] : [stem + ".dat", stem + ".meta"];
        Array.ForEach(obsolete, TryDelete);
        return stored;
    }

    private static void TryDelete(string filePath) => TryOnDisk(() => Helper.DeleteObject(filePath));

    private static bool TryOnDisk(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            MyDebug.LogError(error.ToString());
            return false;
        }
    }

    // Local time can repeat itself, when summer time ends for one, and an earlier record must not be overwritten.
    private string UnusedRecordPath()
    {
        for (DateTime time = Time.Now; ; time = time.AddSeconds(1))
        {
            string stem = Path.Combine(InitManager.SAVE_PATH, RecordFile.FinishedName(Game.Rule.gameType, time));
            if (!File.Exists(stem + ".dat") && !File.Exists(stem + ".meta"))
                return stem;
        }
    }

    private GameCountingResult TimeOverResult(USER user) => (user, PlayerStone) switch
    {
        (USER.player, STONE.black) => new() { blackScore = ResultWording.LostOnTime },
        (USER.player, _) => new() { whiteScore = ResultWording.LostOnTime },
        _ => new(),
    };

    private GameMeta Summarize(GameCountingResult count) => new()
    {
        startDate = Game.StartDate,
        endDate = Time.Now,
        rule = Game.Rule,
        totalSeq = getLastSeq(),
        blackScore = count.blackScore + count.blackAcquiredStoneCnt,
        whiteScore = count.whiteScore == ResultWording.LostOnTime
            ? ResultWording.LostOnTime
            : count.whiteScore + count.whiteAcquiredStoneCnt + Game.Rule.komi,
    };
}
