using Tessaly.Rules;

namespace Tessaly.Game.States;

/// <summary>A state in which the slider and the step buttons move through the stone list.</summary>
public abstract class SteppingState : GameState
{
    /// <summary>The lowest index that can be shown: that of the last stone which cannot be taken off, or -1.</summary>
    protected int startRecordIndex;

    /// <summary>The index of the last stone shown.</summary>
    protected int naviRecordIndex;

    protected int LastIndex => Manager.StoneList.Count - 1;

    protected Stone? ShownStone => Manager.GetStone(naviRecordIndex);

    /// <summary>The colour to move in the shown position.</summary>
    protected STONE turnStone => Manager.GetNextStone(naviRecordIndex);

    protected abstract Action<float> SliderHandler { get; }

    // To a query, -1 does not mean the empty board.
    private int QueryIndex => naviRecordIndex < 0 ? GameManager.NO_MOVES : naviRecordIndex;

    public override bool PlayNaviPrev(int count) => StepTo(naviRecordIndex - count);

    public override bool PlayNaviNext(int count) => StepTo(naviRecordIndex + count);

    /// <summary>Brings the controls into line with the shown position.</summary>
    protected virtual void ShowPosition() => Controls.SetNavigation(startRecordIndex, LastIndex, naviRecordIndex);

    protected bool QueryShownPosition()
    {
        Manager.StartQuery(turnStone, QueryIndex);
        return true;
    }

    protected bool CountShownPosition()
    {
        Manager.StartCounting(GameManager.STATE_IN_MID_COUNTING, QueryIndex);
        return true;
    }

    protected override void OnEnable()
    {
        Controls.DisableNavigation();
        Controls.ShowNavigation(true);
        base.OnEnable();
        ShowPosition();
        Controls.playNaviSlider.ValueChanged += SliderHandler;
    }

    protected override void OnDisable()
    {
        Controls.playNaviSlider.ValueChanged -= SliderHandler;
        base.OnDisable();
    }

    /// <summary>Shows the position that the slider was moved to. During a payment the slider springs back.</summary>
    protected void FollowSlider(float value)
    {
        if (Manager.IsPaymentPending)
            ShowPosition();
        else
            StepTo((int)value);
    }

    private bool StepTo(int index)
    {
        index = Math.Clamp(index, startRecordIndex, LastIndex);
        while (naviRecordIndex > index)
            Manager.PlayNaviPrev(startRecordIndex, ref naviRecordIndex);
        while (naviRecordIndex < index)
            Manager.PlayNaviNext(ref naviRecordIndex);

        Manager.ClearHints();
        ShowPosition();
        return true;
    }
}
