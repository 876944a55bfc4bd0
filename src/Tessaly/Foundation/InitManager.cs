using Tessaly.Rules;
using Tessaly.Rules.Files;

namespace Tessaly.Foundation;

/// <summary>The names, paths and hand-over values that every scene shares.</summary>
public sealed partial class InitManager : Node
{
    public const string SAVE_FILE = RecordFile.SAVE_FILE;
    public const string RECORD_EARLY_FILE = RecordFile.RECORD_EARLY_FILE;
    public const string RECORD_FULL_FILE = RecordFile.RECORD_FULL_FILE;

    public const string LOBBY_SCENE = "LobbyScene2";
    public const string GAME_SCENE = "GameScene";
    public const string TSUMEGO_GAME_SCENE = "TsumegoGameScene";

    public const string STATE_LOBBY_STATE = "LobbyState";
    public const string STATE_TSUMEGO_MENU_STATE = "TsumegoMenuState";
    public const string STATE_NEW_GAME_STATE = "NewGameState";
    public const string STATE_SHOP_STATE = "ShopState";
    public const string STATE_VIEW_MORE_STATE = "ViewMoreState";
    public const string STATE_GAME_RECORD_STATE = "GameRecordState";
    public const string STATE_HELP_STATE = "HelpState";

    public const float MAINMENU_FADE_IN_TIME = 0.5f;

    /// <summary>The lobby states to reopen when the lobby scene is loaded again.</summary>
    public static readonly Stack<string> prevLobbySceneStateStack = new();

    public static string SAVE_PATH = "";
    public static string SAVE_FILE_PATH = "";

    // The reference screen, measured from its centre.
    public static float screenResolWidth;
    public static float POS_RIGHT_X;
    public static float POS_TOP_Y;
    public static float POS_BOTTOM_Y;

    public static string? PROGRAM_VERSION;

    /// <summary>The server has just created this player, and the lobby has not greeted them yet.</summary>
    public static bool newUser;

    /// <summary>The game that a menu hands to the game scene, to be continued or reviewed.</summary>
    public GameInfo? loadedGame;

    /// <summary>Raised with true on logon, and with false on every failed attempt and every drop.</summary>
    public event Action<bool>? ConnEvent;

    public static InitManager Instance { get; private set; } = null!;

    public static Stack<string> PrevLobbySceneStateStack => prevLobbySceneStateStack;

    public GameInfo? LoadedGame { get => loadedGame; set => loadedGame = value; }

    public void RaiseConnEvent(bool connected) => ConnEvent?.Invoke(connected);
}
