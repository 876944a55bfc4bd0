using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;
using Tessaly.Foundation.Sound;
using Tessaly.Net;
using Tessaly.Shell.Menu;
using Tessaly.Shell.Records;
using Tessaly.Tsumego;
using Tessaly.Tsumego.Thumbnails;

namespace Tessaly.Shell;

/// <summary>Puts the game together on a running <see cref="App"/>: its scenes, templates and hooks.</summary>
public static class TessalyApp
{
    public const string FirstScene = "InitScene";

    /// <param name="findServer">Asked before each attempt to connect. Its failure says why there is no server.</param>
    public static void Start(GameSettings settings, Func<Task<ServerEndpoint>> findServer)
    {
        GameSettings.Current = settings;
        Skin.Current = Theme.Skin;
        Resources.AddTemplate("Templates/GameRecordItem", () => new RecordRow());
        TsumegoUIControl.AddTemplates();

        Scenes.Register(FirstScene, () => BuildFirstScene(findServer));
        RegisterScreen(InitManager.LOBBY_SCENE, () => new LobbyScene());
        RegisterScreen(InitManager.TSUMEGO_GAME_SCENE, () => new TsumegoGameManager());
        RegisterScreen(ThumbnailTestController.SceneName, () => new ThumbnailTestController());

        Scenes.Load(FirstScene);
    }

    /// <summary>A scene of one screen: its texts, which must come first, and a canvas.</summary>
    private static void RegisterScreen(string sceneName, Func<Widget> build) =>
        Scenes.Register(sceneName, () => [new LocalizationManager(), new Canvas { new SafeAreaRoot { build() } }]);

    /// <summary>The objects that live for the whole run.</summary>
    private static Node[] BuildFirstScene(Func<Task<ServerEndpoint>> findServer) =>
    [
        new LocalizationManager(),
        new MyResolManager(),
        new InitManager { HasLogon = () => ConnManager.Instance.hasLogon() }.With(init => init.ConnEvent += TsumegoGameStatus.OnConnEvent).Holding(
            new MyResource(),
            new AudioManager(),
            new ConnManager(findServer),
            new Canvas { Name = PopupFactory.CanvasName }),
    ];
}
