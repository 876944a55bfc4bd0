/*
 * Turns the attempt count into stars, sends them, and moves on to ProcessSubmitAnswer once the
 * sound has played. The attempt count and the run of full scores live in TsumegoGameStatus, so
 * they carry over between problems.
 */
using Tessaly.Foundation.Sound;
using static Tessaly.Tsumego.TsumegoGameStatus;

namespace Tessaly.Tsumego.States;

/// <summary>Scores a solved problem by the attempts it took.</summary>
public sealed class StateTsumegoCorrectAnswer : TsumegoState
{
    private const int ComboLength = 5;
    private const float CorrectSoundSeconds = 0.6f;
    private const float ComboSoundSeconds = 1.5f;

    public SoundClip correctAnswerSound { get; init; } = Sounds.Right;

    public SoundClip star3ComboSound { get; init; } = Sounds.Combo;

    public void ProcessCorrectAnswer()
    {
        // With answerAttemptCount at 0 or 1 the score is 3, at 2 or 3 it is 2, and from 4 on it is
        // 1.
        int stars = (answerAttemptCount + 1) switch
        {
            <= 2 => 3,
            <= 4 => 2,
            _ => 1,
        };
        answerAttemptCount = 0;
        star3ComboCount = stars == MaxStars ? star3ComboCount + 1 : 0;
        Controller.SendResult(stars);

        bool combo = star3ComboCount >= ComboLength;
        var (sound, seconds) = combo ? (star3ComboSound, ComboSoundSeconds) : (correctAnswerSound, CorrectSoundSeconds);
        AudioManager.Instance.PlaySfxForSeconds(sound, seconds, onComplete: () =>
        {
            // Runs before the scene check, so a rewarded run starts over even when the player has
            // left.
            if (combo)
                star3ComboCount = 0;

            // The sound outlives the scene.
            if (IsActiveInScene)
                Controller.ProcessSubmitAnswer(stars);
        });
    }

    protected override void Enter() => ProcessCorrectAnswer();
}
