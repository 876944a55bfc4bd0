using Tessaly.Foundation.Localization;

namespace Tessaly.Tsumego.States;

/// <summary>The answer tree has no reply that the rules allow.</summary>
public sealed class StateTsumegoInvalidAnswer : TsumegoState
{
    public void ProcessInvalidAnswer()
    {
        TsumegoGameStatus.star3ComboCount = 0;
        Controller.ShowOwnMessage(TsumegoUIControl.CreateAlertPopupWindow(Words.Of("tsumego_invalid_answer")));
        Controller.RetryAfterMiss();
    }

    protected override void Enter() => ProcessInvalidAnswer();
}
