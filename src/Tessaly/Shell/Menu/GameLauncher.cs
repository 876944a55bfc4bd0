using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Game;
using Tessaly.Rules;

namespace Tessaly.Shell.Menu;

/// <summary>The way from a menu into the game scene.</summary>
internal static class GameLauncher
{
    /// <summary>
    /// Whether there is an unfinished game to go on with: on disk, or in memory while the disk refuses it. A copy on disk
    /// of a game that has been finished meanwhile, whose record waits to be stored, is none.
    /// </summary>
    public static bool HasUnfinishedGame()
    {
        if (UnsavedRecords.GameOf(UnsavedRecords.UnfinishedGame) is not null)
            return true;
        if (!File.Exists(InitManager.SAVE_FILE_PATH))
            return false;
        return !UnsavedRecords.Any
            || StoredFiles.TryRead(() => GameInfo.load(InitManager.SAVE_FILE_PATH)) is not { } stored
            || !UnsavedRecords.WaitsAsFinished(stored.StartDate);
    }

    /// <summary>
    /// Leaves the unfinished game for the game scene: the one in memory while the disk refuses it, which is newer than
    /// the file, or else the one on disk. If there is none to be read, the player is told.
    /// </summary>
    public static GameInfo? HandOverUnfinished()
    {
        UnsavedRecords.WriteWaiting();
        var game = UnsavedRecords.GameOf(UnsavedRecords.UnfinishedGame)
            ?? (HasUnfinishedGame() ? StoredFiles.TryRead(() => GameInfo.load(InitManager.SAVE_FILE_PATH)) : null);
        return HandOver(game, GAME_MODE.LOAD_GAME);
    }

    /// <summary>Reads a stored game and leaves it for the game scene. If it cannot be read, the player is told.</summary>
    public static GameInfo? HandOver(string filePath, GAME_MODE mode) =>
        HandOver(StoredFiles.TryRead(() => GameInfo.load(filePath)), mode);

    private static GameInfo? HandOver(GameInfo? game, GAME_MODE mode)
    {
        if (game is null)
        {
            PopupFactory.ShowMessage(Words.Of("load_game_fail"));
            return null;
        }
        InitManager.Instance.LoadedGame = game;
        (Rule.Instance.gameMode, Rule.Instance.lineCnt) = (mode, game.lineCnt);
        return game;
    }

    /// <param name="returnState">The menu screen to come back to.</param>
    public static void Launch(string returnState)
    {
        InitManager.PrevLobbySceneStateStack.Push(returnState);
        MySceneManager.LoadBehindLoadingWindow(InitManager.GAME_SCENE);
    }
}
