namespace Tessaly.Boards;

/// <summary>The blink of the drop button's stone: it fades to half and back within a second, and rests for one.</summary>
public static class TurnBlink
{
    private const float CycleSeconds = 2;

    /// <summary>To be called once a frame.</summary>
    /// <param name="time">The seconds into the cycle, which the blinking state keeps.</param>
    public static void Advance(Image turnImg, ref float time)
    {
        turnImg.Color = turnImg.Color.WithAlpha(time < 0.5f ? 1 - time : Math.Min(time, 1));
        time = (time > CycleSeconds ? 0 : time) + Time.Delta;
    }
}
