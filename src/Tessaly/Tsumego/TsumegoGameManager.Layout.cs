/*
 * Builds the problem scene: rank row, star reward, board and controls in one column, and beside it
 * the states that run an attempt. The row of arrows and the next-problem button is made first and
 * handed to the controls together with the board. A stone dropped through the controls goes to the
 * player-turn state, which judges nothing itself here but leads on to the manager's other parts.
 */
using Tessaly.Foundation;
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Screens;
using Tessaly.Tsumego.States;

namespace Tessaly.Tsumego;

public sealed partial class TsumegoGameManager
{
    private const float ArrowWidth = 170;

    private readonly Widget mainCanvasGroup;
    private readonly Button playNaivFastPrevButton, playNaivPrevButton, playNaivNextButton, playNaivFastNextButton;
    private readonly Button playAutoNextProblemButton;

    public TsumegoGameManager()
    {
        InitialState = STATE_TSUMEGO_START;
        // Kept in a variable because the drop callback and the list of states below must use the
        // same instance.
        var playerTurn = new StateTsumegoPlayerTurn();
        var waysOn = new Row(gap: Theme.SmallGap, Justify.Center)
        {
            (playNaivFastPrevButton = Arrow("FastPrevButton", Icons.FastPrevious, OnClickPlayNaivFastPrevButton)),
            (playNaivPrevButton = Arrow("PrevButton", Icons.Previous, OnClickPlayNaivPrevButton)),
            (playAutoNextProblemButton = new Button("next_problem", OnClickPlayAutoNextProblemButton)
            {
                Style = Theme.Primary,
                Width = 600,
            }),
            (playNaivNextButton = Arrow("NextButton", Icons.Next, OnClickPlayNaivNextButton)),
            (playNaivFastNextButton = Arrow("FastNextButton", Icons.FastNext, OnClickPlayNaivFastNextButton)),
        };
        // The board comes from a property initializer, which runs before this constructor's body,
        // so it exists by now.
        uiControl = new TsumegoUIControl(board, waysOn, () => playerTurn.OnEventDropStone());
        // Has to follow the row above, which assigns the button fields.
        ActivateNavigationButtons(TsumegoGameStatus.filterStarCount);

        mainCanvasGroup = Add(new Column(justify: Justify.Center)
        {
            board.rankRowView.Inset(new Insets(Theme.LargeGap, Theme.LargeGap, Theme.LargeGap, 0)),
            starRewardUI.Sized(height: 178),
            board,
            uiControl.Sized(height: 460),
        });
        mainCanvasGroup.Alpha = initialAlpha;

        // TsumegoState casts its Parent to this class, so the states are held by the manager
        // itself and not by the column.
        this.Holding(
            new StateTsumegoStart(),
            playerTurn,
            new StateTsumegoOpponentTurn(),
            new StateTsumegoCorrectAnswer(),
            new StateTsumegoWrongAnswer(),
            new StateTsumegoInvalidAnswer(),
            new StateTsumegoSkip(),
            new StateTsumegoExitGame());
    }

    public TsumegoBoard board { get; } = new();

    public TsumegoUIControl uiControl { get; }

    public StarRewardUI starRewardUI { get; } = new();

    private static IconButton Arrow(string name, Sprite icon, Action onClick) =>
        new(name, icon, onClick) { Width = ArrowWidth };
}
