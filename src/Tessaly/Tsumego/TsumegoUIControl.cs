using Tessaly.Boards;
using Tessaly.Foundation;
using Tessaly.Foundation.Options;
using Tessaly.Rules;

namespace Tessaly.Tsumego;

/// <summary>The controls below the problem board: whose turn it is, the ways on, and the row of buttons.</summary>
public sealed partial class TsumegoUIControl : BoardControls
{
    private readonly Row turnPlate;
    private readonly Button exitGameBtn;
    private TsumegoGameManager? gameManager;

    /// <param name="waysOn">The buttons that lead to other problems.</param>
    public TsumegoUIControl(TsumegoBoard tsumegoBoard, Widget waysOn, Action onClickDrop)
        : base(tsumegoBoard, onClickDrop)
    {
        // Stones are played by a click on the board, so the drop button is small and only shows the colour.
        tsumegoBoard.turnText = Theme.Heading().Named("turnText");
        turnPlate = new Row(gap: Theme.SmallGap) { Corner = float.MaxValue, Padding = new Insets(8, 8, 40, 8) }
            .Holding(dropBtn.Square(88), tsumegoBoard.turnText);

        var hintButton = new Button("hint", () => gameManager?.OnClickHintButton());
        tsumegoBoard.hintButtonText = hintButton.Label;
        Button[] buttons =
        [
            hintButton,
            new("skip", () => gameManager?.OnClickSkipButton()),
            new("report", () => gameManager?.OnClickReportProblemButton()),
            new("configuration", TsumegoGameManager.OnClickTsumegoConfigButton),
            exitGameBtn = new("leave", () => gameManager?.OnClickGameQuitButton()),
        ];

        var toggles = new Row(gap: Theme.SmallGap)
        {
            OptionToggle(SoundToggle, OnClickSoundOnOff),
            new Spacer(),
            OptionToggle(TouchDropToggle, OnClickTouchDropOnOff),
            OptionToggle(AutoGoldToggle, OnClickAutoGoldOnOff),
        };

        Add(new Column(gap: Theme.Gap)
        {
            new Widget { new Row(justify: Justify.Center) { turnPlate }, toggles },
            waysOn.Sized(height: Theme.IconButtonSize),
            new Spacer(),
            new Row(gap: Theme.SmallGap).Sized(height: Theme.ButtonHeight).Holding(buttons.Select(button => button.Grow())),
        }.Padded(new Insets(Theme.Gap, Theme.Gap, Theme.Gap, 30)));
    }

    protected override bool CanSwitchTouchDrop => gameManager is { IsPlayerTurn: true };

    protected override bool CanSwitchAutoGold => CanSwitchTouchDrop;

    public void DrawUIBasedOnState(TsumegoGameManager manager)
    {
        gameManager = manager;
        manager.State.Subscribe(this, state => MyDebug.Log("[TsumegoGame] state: " + state));
    }

    /// <summary>Lays a plate of the player's colour under the turn label, which is written in the other.</summary>
    public void ShowTurn(STONE stone) => turnPlate.Color = stone == STONE.white ? Theme.Text : Theme.Panel;

    public void RefreshToggles()
    {
        SaveData.LoadOption();
        ShowToggles();
    }

    protected override void OnStart()
    {
        RefreshToggles();
        dropBtn.Active = true;
        EnableButton(dropBtn, false);
        EnableButton(exitGameBtn, true);
    }
}
