namespace Tessaly.Boards;

/// <summary>The blink of the drop button's stone: it fades to half and back within a second, and rests for one.</summary>
public sealed class TurnBlink
{
    private const float CycleSeconds = 2;
    private const float FadeSeconds = 1;

    // The fade wakes a frame into its cycle, so that the frame it wakes already shows a change and the loop runs on.
    private const float WakeMargin = 1 / 60f;

    private float time;

    /// <summary>To be called once a frame.</summary>
    /// <param name="owner">The blinking state, which wakes a resting frame loop when the next cycle begins.</param>
    public void Advance(Node owner, Image turnImg)
    {
        time = (time + Time.Delta) % CycleSeconds;
        turnImg.Color = turnImg.Color.WithAlpha(time < 0.5f ? 1 - time : Math.Min(time, 1));

        // While the stone rests nothing changes on screen and the loop may sleep, but it must wake for the next fade.
        // A step of a disabled state never comes, so each frame of the rest asks again.
        if (time >= FadeSeconds)
            _ = Wake(owner, CycleSeconds - time + WakeMargin);
    }

    private static async Task Wake(Node owner, float seconds) => await owner.Seconds(seconds);
}
