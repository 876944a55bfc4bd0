namespace Tessaly.Foundation;

/// <summary>Keeps the release that pressed a pop-up's button from also dropping a stone on the board beneath.</summary>
public static class GameInputGuard
{
    private static int blockedUntilFrame = -1;

    public static bool IsBlocked => blockedUntilFrame >= Time.FrameCount;

    /// <summary>Blocks board input for the rest of this frame and all of the next.</summary>
    public static void BlockOneFrame() => blockedUntilFrame = Time.FrameCount + 1;
}
