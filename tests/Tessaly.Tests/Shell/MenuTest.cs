using Tessaly.Foundation;
using Tessaly.Shell.Menu;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Shell;

/// <summary>A world, and a game in its lobby that is launched when it is first asked for.</summary>
public abstract class MenuTest : IDisposable
{
    private TestGame? game;

    protected TestWorld World { get; } = new();

    protected TestGame Game => game ??= World.Launch().EnterLobby();

    protected static string SelectedTab => Assert.Single(Scenes.All<MenuTab>(), tab => tab.Selected).Name;

    public void Dispose()
    {
        game?.Dispose();
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static Dropdown Dropdown(string name) => Scenes.Find<Dropdown>(name)!;

    protected static bool CanPress(string name) => Scenes.Find<Button>(name)!.Interactable;

    protected void Restart()
    {
        game?.Dispose();
        game = World.Launch().EnterLobby();
    }

    /// <summary>Loads the lobby scene, as the end of a game or a problem does.</summary>
    protected void ReturnToLobby()
    {
        Game.Run(() => MySceneManager.LoadScene(InitManager.LOBBY_SCENE));
        Game.EnterLobby();
    }
}
