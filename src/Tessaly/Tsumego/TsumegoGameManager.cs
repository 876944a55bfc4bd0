using SgfTsumego;
using Tessaly.Boards;
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Popups;
using Tessaly.Rules;

namespace Tessaly.Tsumego;

/// <summary>
/// Drives the problem scene. It lives for one attempt at one problem: a retry and the next problem load the scene anew,
/// and what must outlast that is in <see cref="TsumegoGameStatus"/>.
/// </summary>
public sealed partial class TsumegoGameManager : BoardController
{
    public const string STATE_TSUMEGO_START = "StateTsumegoStart";
    public const string STATE_TSUMEGO_PLAYER_TURN = "StateTsumegoPlayerTurn";
    public const string STATE_TSUMEGO_OPPONENT_TURN = "StateTsumegoOpponentTurn";
    public const string STATE_TSUMEGO_CORRECT_ANSWER = "StateTsumegoCorrectAnswer";
    public const string STATE_TSUMEGO_WRONG_ANSWER = "StateTsumegoWrongAnswer";
    public const string STATE_TSUMEGO_INVALID_ANSWER = "StateTsumegoInvalidAnswer";
    public const string STATE_TSUMEGO_FAKE_PLAY = "StateTsumegoFakePlay";
    public const string STATE_TSUMEGO_SKIP = "StateTsumegoSkip";
    public const string STATE_TSUMEGO_EXIT_GAME = "StateTsumegoExitGame";
    public const string STATE_TSUMEGO_PLAYER_TIME_OVER = "StateTsumegoPlayerTimeOver";

    private ProblemInPlay? problemInPlay;
    private PopupWindow? ownMessage;

    public static TsumegoGameManager? Instance { get; private set; }

    public static STONE PlayerStone => SgfRecordMapper.ToStone(SgfProblem.Instance?.PlayerColor ?? SgfColor.Black);

    /// <summary>The position in the window. Its record list holds the player's moves only.</summary>
    public GameInfo game { get; private set; } = new(19);

    public int lineCnt => game.lineCnt;

    /// <summary>The name of the state entered last.</summary>
    public ObservableValue<string> State { get; } = new("none");

    /// <summary>None until the problem has started.</summary>
    public SgfProblemSession? SgfProblemSession { get; private set; }

    public float initialAlpha { get; init; } = 0.8f;

    public float fadeInTime { get; init; } = 0.12f;

    protected override GameInfo Model => game;

    protected override BoardView View => board;

    /// <summary>Starts the problem that the board has been prepared for.</summary>
    public void ProcessGameStart()
    {
        var problem = SgfProblem.Instance ?? throw new InvalidOperationException("No problem has been loaded.");
        problemInPlay = ProblemInPlay.Current;
        int filter = problemInPlay.FilterStarCount;

        game = new GameInfo(problem.DisplayBoardSize);
        board.SetPlayerStoneImage(PlayerStone);
        DrawInitialStones();
        SgfProblemSession = new SgfProblemSession(problem);
        uiControl.ChangeDropButton(PlayerStone, Words.Of(PlayerStone == STONE.white ? "white_to_move" : "black_to_move"));
        uiControl.ShowTurn(PlayerStone);
        ChangeState(STATE_TSUMEGO_PLAYER_TURN);

        starRewardUI.SetInitialState(filter);
        TsumegoUIControl.DestroyLoadingWindow();
        ActivateNavigationButtons(filter);
        FadeInMainPanel(() => EnableNavigationButtons(filter));
    }

    /// <summary>Places the setup stones, without asking the rules.</summary>
    public void DrawInitialStones()
    {
        if (SgfProblem.Instance is not { } problem)
            return;
        foreach (var setup in problem.InitialStones)
        {
            if (SgfRecordMapper.ToRecord(setup, problem, seq: 0) is not { } record)
                continue;
            var stone = new Stone(record);
            game.setStone(stone);
            board.drawStoneInitial(stone);
            StoneList.Add(stone);
        }
    }

    public void HandleStateEntered(string stateName) => State.Value = stateName;

    /// <summary>
    /// Shows a verdict, which goes with the scene at the latest. Other pop-ups are not this scene's to close.
    /// </summary>
    public void ShowOwnMessage(PopupWindow message) => ownMessage = message.ShowWindow();

    public void CloseOwnMessage() => ownMessage?.DestroyWindow();

    protected override void OnCreate()
    {
        Instance = this;
        uiControl.DrawUIBasedOnState(this);
        StateChanged += HandleStateEntered;
    }

    protected override void OnStart() => BeginNewTsumegoGame().Forget();

    protected override void OnDestroy()
    {
        StateChanged -= HandleStateEntered;
        Instance = null;
        CloseOwnMessage();
        if (submission is not null && !outcomeShown)
            WarnIfLost(submission).Forget();
    }

    private async Task BeginNewTsumegoGame()
    {
        await Until(() => board.Ready);
        ProcessGameStart();
    }

    private void FadeInMainPanel(Action onComplete)
    {
        var fade = new Tween(this, fadeInTime, t => mainCanvasGroup.Alpha = float.Lerp(initialAlpha, 1, t))
        {
            Unscaled = true,
            OnComplete = onComplete,
        };
        if (fadeInTime > 0)
            fade.Restart();
        else
            fade.Complete();
    }
}
