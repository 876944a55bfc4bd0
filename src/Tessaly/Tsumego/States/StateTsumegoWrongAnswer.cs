/*
 * Answers a wrong move with a sound and a randomly chosen message, then hands over to the
 * manager's RetryAfterMiss.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Sound;

namespace Tessaly.Tsumego.States;

/// <summary>The move leads nowhere. That costs an attempt, but not the combo.</summary>
public sealed class StateTsumegoWrongAnswer : TsumegoState
{
    private const int MessageCount = 5;

    public SoundClip wrongAnswerSound { get; init; } = Sounds.Wrong;

    protected override void Enter()
    {
        AudioManager.Instance.PlaySfx(wrongAnswerSound, 0.4f);
        // Next leaves out its upper bound, so the key ends in 0 to 4.
        string message = Words.Of($"tsumego_wrong_answer{Random.Shared.Next(MessageCount)}");
        Controller.ShowOwnMessage(TsumegoUIControl.CreateAlertPopupWindowWithoutButton(message));
        Controller.RetryAfterMiss();
    }
}
