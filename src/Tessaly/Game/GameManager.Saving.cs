using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Rules;
using Tessaly.Rules.Files;

namespace Tessaly.Game;

// The unfinished game's file, and the two files of a finished one.
public sealed partial class GameManager
{
    /// <summary>
    /// Writes the unfinished game. If that fails the player is told, once, and play goes on; the game as it then is
    /// will be written at the next save, on leaving or on quitting.
    /// </summary>
    public void SaveGame()
    {
        var (game, path) = (Game, InitManager.SAVE_FILE_PATH);
        bool failing = UnsavedRecords.Any;
        if (!UnsavedRecords.Write(UnsavedRecords.UnfinishedGame, game, () => game.save(path)) && !failing)
            Notice.Show(null, Words.Of("save_record_fail"));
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

        // The record takes over from the unfinished game, which goes once the record is there, unless by then it is
        // another game's. Until then a half-written record is no record.
        var (game, meta, stem, unfinished) = (Game, Summarize(count), UnusedRecordPath(), InitManager.SAVE_FILE_PATH);
        UnsavedRecords.Forget(UnsavedRecords.UnfinishedGame);
        return UnsavedRecords.Write(stem, game, () =>
        {
            try
            {
                Helper.SaveObject(stem + ".dat", game);
                Helper.SaveObject(stem + ".meta", meta);
            }
            catch
            {
                TryDelete(stem + ".dat");
                TryDelete(stem + ".meta");
                throw;
            }
            if (UnfinishedIs(unfinished, game))
                TryDelete(unfinished);
        });
    }

    private static void TryDelete(string filePath) => UnsavedRecords.TryOnDisk(() => Helper.DeleteObject(filePath));

    private static bool UnfinishedIs(string path, GameInfo game)
    {
        try
        {
            return File.Exists(path) && GameInfo.load(path) is { } stored && stored.StartDate == game.StartDate;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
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
