using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Options;
using Tessaly.Foundation.Popups;
using Tessaly.Game.States;
using Tessaly.Net;
using Tessaly.Rules;

namespace Tessaly.Game;

/// <summary>
/// Runs the game scene: it builds the game, owns its stones, and hands the screen's buttons and the engine's answers
/// to whichever of its twelve states is current.
/// </summary>
public sealed partial class GameManager : BoardController
{
    private const float BoardPollSeconds = 0.01f;

    private readonly GameTimeChecker gameTimeChecker;
    private bool gameTimeCheckEnabled;
    private int earlyGameMaxStones = 50;

    public GameManager(Board board)
    {
        this.board = board;
        controls = new UIControl(board, this);
        gameTimeChecker = Add(new GameTimeChecker(this));
        AddStates();
    }

    /// <summary>None outside the game scene.</summary>
    public static GameManager? Instance { get; private set; }

    public Board board { get; }

    public UIControl controls { get; }

    public GameInfo Game { get; private set; } = new(Rule.MaxLineCnt);

    public int lineCnt => Game.lineCnt;

    public QueryVariation queryVariation { get; } = new();

    /// <summary>An early-stage game has had all its moves, and only the count is left.</summary>
    public bool IsEarlyGameOver =>
        Game.Rule.gameType == GAME_TYPE.EARLY
        && getLastSeq() >= GlobalServerConfig.Instance.config.earlyGameMaxStones
        && GetNextStone() == STONE.black;

    /// <summary>
    /// The player waits on the game, and the clock stands: for a payment or its advert, or for the final count, which
    /// is all that is left of an early-stage game that has had its moves.
    /// </summary>
    public bool KeepsPlayerWaiting => IsPaymentPending || IsEarlyGameOver || currentState is StateInEndCounting;

    protected override GameInfo Model => Game;

    protected override BoardView View => board;

    // The game's own rule keeps the mode in which it was begun.
    private static GAME_MODE Mode => Rule.Instance.gameMode;

    public void newGame()
    {
        Game = new GameInfo(Rule.Instance.lineCnt) { Rule = Rule.Instance, StartDate = Time.Now };
        TryDelete(InitManager.SAVE_FILE_PATH);
        SetUpPosition();
        SaveGame();
        processGameStart();
    }

    /// <param name="filePath">Not read: the menu that opened the scene has handed the game over.</param>
    public void load(string? filePath)
    {
        if (InitManager.Instance.LoadedGame is not { } loaded)
        {
            ShowAlert(Words.Of("load_game_fail"), onClosed: () => ChangeState(STATE_EXIT_GAME));
            return;
        }

        MyDebug.Log("lineCnt after loading game: " + loaded.lineCnt);
        Game = new GameInfo(loaded.lineCnt);
        Game.set(loaded);
        SetUpPosition();
        processGameStart();
    }

    public void DetermineFirstTurn()
    {
        // The player's turn is where a finished opening is counted, whoever would move next.
        if (GetNextStone() == PlayerStone || IsEarlyGameOver)
        {
            MyDebug.Log("player turn !!");
            ChangeState(STATE_PLAYER_TURN);
            RunPlayerGameTimeCheck(enable: true, checkCountDown: false);
        }
        else
        {
            MyDebug.Log("enemy turn !!");
            BeginEnemyTurn();
        }
    }

    public void BeginEnemyTurn()
    {
        ClearHints();
        ClosePopups();
        RunPlayerGameTimeCheck(enable: false, checkCountDown: true);
        ChangeState(STATE_ENEMY_TURN);
        SendKatagoPacket(KATAGO_CMD.normal, LAST_STONE);
    }

    /// <summary>After a reconnect: deals with the question to the engine that was lost with the connection.</summary>
    public void ContinueGame()
    {
        MyDebug.Log("[GameManager] ContinueGame");
        MyDebug.Log("ContinueGame, current state: " + CurrentStateName);
        switch (currentState)
        {
            case TurnState:
                DetermineFirstTurn();
                break;

            // A trial has lost nothing. A result stays on screen, or a game that is stored could be played on.
            case StateFakePlay:
            case WaitingState { IsWaiting: false } or StateInShowCounting or StatePlayerTimeOver or StateExitGame:
                break;

            default:
                MyDebug.Log("ContinueGame, next state: " + PeekState());
                ReturnToPushedState();
                break;
        }
    }

    /// <param name="checkCountDown">Whether a countdown period begins afresh when the clock is started.</param>
    public void RunPlayerGameTimeCheck(bool enable, bool checkCountDown)
    {
        if (!gameTimeCheckEnabled)
            return;
        if (enable && checkCountDown)
            gameTimeChecker.InitGameTimeIfInCountDownMode();
        gameTimeChecker.Active = enable;
    }

    public void GameQuit() => MySceneManager.LoadScene(InitManager.LOBBY_SCENE);

    protected override void OnCreate()
    {
        Instance = this;
        gameTimeCheckEnabled = GameTimeChecker.HasClock;
        earlyGameMaxStones = GlobalServerConfig.Instance.config.earlyGameMaxStones;
        ConnManager.Instance.GameContinues += ContinueGame;
        ConnManager.Instance.KatagoAnswered += OnEngineAnswer;
        StateChanged += _ => ClosePopups();
    }

    protected override void OnStart()
    {
        SaveData.LoadOption();
        MyDebug.Log("lineCnt at start in GameManager: " + SaveData.LineCnt);
        if (Mode != GAME_MODE.RECORD_GAME && gameTimeCheckEnabled)
        {
            gameTimeChecker.ShowStoredTime();
            board.ShowGameTimePanel(true);
        }

        string? filePath = Mode == GAME_MODE.LOAD_GAME ? InitManager.SAVE_FILE_PATH : Rule.Instance.recordFile;
        (Mode == GAME_MODE.NEW_GAME ? BeginNewGame() : BeginLoadGame(filePath)).Forget();
    }

    protected override void OnUpdate()
    {
        // The block lasts into the next frame, so the click that closes an advert does not reach the board either.
        if (IsPaymentPending)
            GameInputGuard.BlockOneFrame();
    }

    protected override void OnDestroy()
    {
        Instance = null;
        ConnManager.Instance.GameContinues -= ContinueGame;
        ConnManager.Instance.KatagoAnswered -= OnEngineAnswer;
        ClosePopups();
    }

    private async Task BeginNewGame()
    {
        await BoardReady();
        newGame();
    }

    private async Task BeginLoadGame(string? filePath)
    {
        await BoardReady();
        load(filePath);
    }

    private async Task BoardReady()
    {
        while (!board.Ready)
            await Seconds(BoardPollSeconds);
    }

    private void SetUpPosition()
    {
        // Captured stones get their views too: the copies in a backup can only share a view that exists.
        StoneList = Game.Rebuild();
        StoneList.ForEach(board.drawStone);
        foreach (Stone captured in StoneList.SelectMany(stone => stone.deadStoneList))
            board.removeStone(captured);
    }

    private void processGameStart()
    {
        displayGameLevelText();
        displayPlayWayText();
        displayDeadStoneCountText();
        ShowAsLastMove(GetLastStone());

        if (Mode == GAME_MODE.RECORD_GAME)
            ChangeState(STATE_GAME_REVIEW);
        else if (Game.InOpening)
            ChangeState(STATE_PRE_STONE);
        else if (Mode == GAME_MODE.NEW_GAME && Game.Rule.gameType == GAME_TYPE.EARLY)
            AskAboutOpeningStones();
        else
            DetermineFirstTurn();

        board.SetPlayerStoneImage(PlayerStone);
        MyDebug.Log("======================== GAME READY ========================");
    }

    private void AskAboutOpeningStones()
    {
        var window = Own(PopupFactory.CreateConfirmPopupWindow(Words.Of("ask_select_first5")));
        window.SetAction1Callback(null, () =>
        {
            MyDebug.Log("OK. let's begin eary game !!");
            Game.InOpening = true;
            SaveGame();
            ChangeState(STATE_PRE_STONE);
        });
        window.SetAction2AndExitCallback(null, () =>
        {
            MyDebug.Log("Cancled eary game !!");
            DetermineFirstTurn();
        });
        window.ShowWindow();
    }
}
