/*
 * Clears the attempt count and the run of full scores, sends a result of no stars, and shows a
 * message for 0.8 s before moving on. The result goes out before the wait, so it doesn't depend on
 * the wait ending.
 */
using Tessaly.Foundation.Localization;
using Tessaly.Foundation.Sound;

namespace Tessaly.Tsumego.States;

/// <summary>Gives the problem up, which counts as solving it with no stars.</summary>
public sealed class StateTsumegoSkip : TsumegoState
{
    private const float MessageSeconds = 0.8f;

    public SoundClip skipSound { get; init; } = Sounds.Skip;

    public async Task ProcessSkip()
    {
        TsumegoGameStatus.answerAttemptCount = 0;
        TsumegoGameStatus.star3ComboCount = 0;
        Controller.SendResult(0);

        AudioManager.Instance.PlaySfx(skipSound, 0.5f);
        Controller.ShowOwnMessage(TsumegoUIControl.CreateAlertPopupWindowWithoutButton(Words.Of("tsumego_skip")));
        await Seconds(MessageSeconds);
        // The message has no button, so it is closed here before the game moves on.
        Controller.CloseOwnMessage();
        Controller.ProcessSubmitAnswer(0);
    }

    protected override void Enter() => ProcessSkip().Forget();
}
