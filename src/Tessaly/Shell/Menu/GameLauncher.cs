using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Rules;

namespace Tessaly.Shell.Menu;

/// <summary>The way from a menu into the game scene.</summary>
internal static class GameLauncher
{
    /// <summary>Reads a stored game and leaves it for the game scene. If it cannot be read, the player is told.</summary>
    public static GameInfo? HandOver(string filePath, GAME_MODE mode)
    {
        if (StoredFiles.TryRead(() => GameInfo.load(filePath)) is not { } game)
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
