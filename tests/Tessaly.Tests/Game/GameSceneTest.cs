using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Net;
using Tessaly.Rules;
using Tessaly.Tests.Support;

namespace Tessaly.Tests.Game;

/// <summary>A player in the lobby, with a real server whose engine follows the test's script.</summary>
public abstract class GameSceneTest : IDisposable
{
    private TestGame? running;

    protected GameSceneTest() => World.Engine = Engine;

    protected static int Gold => UserCloudData.Instance.gold;

    protected static bool HasUnfinishedGame => File.Exists(InitManager.SAVE_FILE_PATH);

    protected TestWorld World { get; } = new();

    protected ScriptedEngine Engine { get; } = new();

    /// <summary>Launched on first use, so that a test can configure the server before.</summary>
    protected TestGame App => running ??= World.Launch().EnterLobby();

    protected string LastQueryMoves =>
        string.Join(' ', Engine.Queries.Last().Moves.Select(move => move.Colour + move.Point));

    public void Dispose()
    {
        Quit();
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the game. The next use of <see cref="App"/> launches it again.</summary>
    protected void Quit()
    {
        running?.Dispose();
        running = null;
    }

    /// <summary>Black to play on 9 lines, having just taken White's A1 and lost nothing.</summary>
    protected void PlayToFirstCapture((int, int, int)? clock = null)
    {
        Engine.WillPlay("A1 J9 H8");
        App.StartNewGame(clock: clock);
        App.Play("A2 E5 B1");
    }

    protected void DropConnection()
    {
        World.Server!.DropConnections();
        App.UntilPopup("not_connected");
    }

    protected void Reconnect()
    {
        App.ClickText("reconnect");
        App.UntilLogon();
    }

    /// <summary>Holds the engine, does something that asks it, and waits until the question has reached it.</summary>
    protected void AskInVain(Action ask)
    {
        int asked = Engine.Queries.Count;
        Engine.Hold();
        ask();
        App.Until(() => Engine.Queries.Count > asked);
    }

    protected void AskForFinalCount()
    {
        App.Click("end_counting");
        App.ClickText("confirm");
    }

    /// <summary>Waits for the next pop-up, closes it, and gives its message.</summary>
    protected string ReadPopup()
    {
        App.Until(() => App.Popups.Count > 0);
        string message = App.Popups[^1].msgText.Text;
        App.ClickText("confirm");
        return message;
    }

    protected void ClosePopup(string key)
    {
        string text = Words.Of(key);
        Assert.False(string.IsNullOrEmpty(text), $"There is no text \"{key}\".");
        Assert.Contains(text, ReadPopup());
    }

    /// <summary>Closes the pop-up of the final count, which ends with who won, or with a draw.</summary>
    protected void CloseCountPopup() => Assert.Matches(" won by |^Draw$", ReadPopup().Split('\n')[^1]);

    protected (GameInfo Game, GameMeta Meta) OnlyStoredGame()
    {
        string meta = Assert.Single(Directory.GetFiles(World.Folder, "*.meta"));
        return (GameInfo.load(Path.ChangeExtension(meta, ".dat"))!, (GameMeta)Helper.LoadObject(meta)!);
    }

    /// <summary>Opens the only game of the stored-games list.</summary>
    protected void ReviewStoredGame()
    {
        App.UntilScene(InitManager.LOBBY_SCENE);
        App.OpenTab("games");
        App.Click("Button");
        App.UntilScene(InitManager.GAME_SCENE);
    }
}
