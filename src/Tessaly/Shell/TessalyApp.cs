using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Foundation.Screens;
using Tessaly.Foundation.Sound;
using Tessaly.Game;
using Tessaly.Net;
using Tessaly.Services.Adverts;
using Tessaly.Services.Adverts.Local;
using Tessaly.Services.Gold;
using Tessaly.Services.Notifications;
using Tessaly.Services.Notifications.Local;
using Tessaly.Services.SignIn;
using Tessaly.Services.SignIn.Local;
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
        AndroidForegroundNotification.Bridge = new LocalBridge();
        PopupFactory.GameBoardExists = () => Board.Instance is not null;
        Resources.AddTemplate("Templates/GameRecordItem", () => new RecordRow());
        TsumegoUIControl.AddTemplates();

        Scenes.Register(FirstScene, () => BuildFirstScene(findServer));
        RegisterScreen(InitManager.LOBBY_SCENE, () => new LobbyScene());
        RegisterScreen(InitManager.TSUMEGO_GAME_SCENE, () => new TsumegoGameManager());
        RegisterScreen(ThumbnailTestController.SceneName, () => new ThumbnailTestController());
        RegisterScreen(InitManager.GAME_SCENE, () => new GameScene());

        Scenes.Load(FirstScene);
    }

    /// <summary>
    /// Shows only why the game cannot start, in the player's language, over the opening picture, with a way out. It
    /// needs nothing of the data folder: the texts and the fonts come with the program.
    /// </summary>
    /// <param name="reasonKey">The key of the text that says why.</param>
    public static void CannotStart(string reasonKey, params object[] arguments)
    {
        Skin.Current = Theme.Skin;
        Scenes.Register(FirstScene, () =>
        [
            new LocalizationManager(),
            new MyResolManager(),
            new MyResource(),
            new OpeningPicture(),
            new Canvas { Name = PopupFactory.CanvasName },
            new StartRefusal(reasonKey, arguments),
        ]);
        Scenes.Load(FirstScene);
    }

    /// <summary>A scene of one screen: its texts, which must come first, and a canvas.</summary>
    private static void RegisterScreen(string sceneName, Func<Widget> build) =>
        Scenes.Register(sceneName, () => [new LocalizationManager(), new Canvas { new SafeAreaRoot { build() } }]);

    /// <summary>The objects that live for the whole run.</summary>
    private static Node[] BuildFirstScene(Func<Task<ServerEndpoint>> findServer)
    {
        var opening = new OpeningPicture();
        return
        [
            new LocalizationManager(),
            new MyResolManager(),
            new InitManager
            {
                HasLogon = () => ConnManager.Instance.hasLogon(),
                StartAdverts = () => ProxyAds.Instance.InitAdsAsync(),
                Opening = opening,
            }.With(init => init.ConnEvent += TsumegoGameStatus.OnConnEvent).Holding(
                opening,
                new MyResource(),
                new AudioManager(),
                new ConnManager(findServer),
                new UnsavedRecords(),
                BuildServices(),
                new Canvas { Name = PopupFactory.CanvasName }),
        ];
    }

    /// <summary>Each service, over the local piece that stands where a phone has an outside service.</summary>
    private static Node BuildServices()
    {
        var adNetwork = new LocalAdNetwork();
        var mediation = new LocalMediationNetwork();
        var push = new LocalPushService(Path.Combine(Device.DataFolder, "push"));
        return new Node { Name = "Services" }.Holding(
            new ProxyAds(),
            new GoogleAds(adNetwork),
            adNetwork,
            new MediationAds(mediation),
            mediation,
            new TradeHandler(),
            new GooglePlayGameService(new LocalProfile()),
            new GameServicesManager(new LocalGameServicesCore()),
            new PushMessageManager(push),
            push);
    }
}
