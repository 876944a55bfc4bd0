namespace Tessaly.Foundation.Screens;

/// <summary>The back key as a screen sees it.</summary>
public static class BackKey
{
    /// <summary>It went down in this frame, no pop-up took it, and game time is running.</summary>
    public static bool Pressed => Input.BackPressed && Time.Scale > 0;
}
