using Tessaly.Rules.Files;

namespace Tessaly.Rules;

// Storing a game, and taking over one that was stored.
public sealed partial class GameInfo
{
    /// <summary>Reads a stored game. A file that holds something else is deleted, and the answer is none.</summary>
    /// <exception cref="InvalidDataException">The file is damaged or foreign. It stays on disk.</exception>
    public static GameInfo? load(string filePath)
    {
        if (RecordFile.Load(filePath) is GameInfo game)
        {
            TurnNote.Apply(filePath, game);
            return game;
        }

        File.Delete(filePath);
        return null;
    }

    /// <summary>Writes the game, and beside it what its moves cannot say about whose turn it is.</summary>
    public void save(string filePath)
    {
        RecordFile.Save(filePath, this);
        TurnNote.Save(filePath, this);
    }

    public void removeFile(string filePath) => RecordFile.Delete(filePath);

    /// <summary>Copies a file if it exists. An existing target is an error.</summary>
    public void saveAsFile(string isFilePath, string asFilePath)
    {
        if (File.Exists(isFilePath))
            File.Copy(isFilePath, asFilePath, overwrite: false);
    }

    /// <summary>
    /// Takes over a loaded game, and makes its rules the live ones. <see cref="Rebuild"/> then sets up the position.
    /// </summary>
    public void set(GameInfo newGame)
    {
        Rule loaded = newGame.Rule;
        rule = loaded;
        startDate = newGame.startDate;

        if (loaded.gameLevel < GAME_LEVEL.LEVEL1)
            loaded.gameLevel = GAME_LEVEL.LEVEL1;
        if (loaded.gameSubLevel < GAME_SUBLEVEL.LEVEL1)
            loaded.gameSubLevel = GAME_SUBLEVEL.LEVEL1;

        Rule live = Rule.Instance;
        live.gameLevel = loaded.gameLevel;
        live.gameSubLevel = loaded.gameSubLevel;
        live.rule = loaded.rule;
        live.komi = loaded.komi;
        live.handicap = loaded.handicap;
        live.lineCnt = loaded.lineCnt;
        live.gameTime = loaded.gameTime;

        lineCnt = newGame.lineCnt;
        recordList = newGame.recordList;
        traceInfo = newGame.traceInfo;
        countingResult = newGame.countingResult;
        ownership = newGame.ownership;
        passedAfter = newGame.passedAfter;
        InOpening = newGame.InOpening;
    }
}
