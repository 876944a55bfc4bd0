namespace Tessaly.Platform.Devices;

/// <summary>The input of the running frame, for code that polls it.</summary>
public static class Input
{
    /// <summary>The mouse or the first finger, in screen pixels from the lower left.</summary>
    public static Vector2 PointerPosition => App.Current.Input.Pointer;

    /// <summary>The left button went down in this frame.</summary>
    public static bool MouseDown => App.Current.Input.MouseDown;

    public static bool MouseHeld => App.Current.Input.MouseHeld;

    /// <summary>The left button went up in this frame.</summary>
    public static bool MouseUp => App.Current.Input.MouseUp;

    /// <summary>The fingers on the screen, oldest first.</summary>
    public static IReadOnlyList<Touch> Touches => App.Current.Input.Touches;

    /// <summary>The back key went down in this frame and no <see cref="Modal"/> took it.</summary>
    public static bool BackPressed => App.Current.Input.BackPressed;

    /// <summary>What lay under the pointer when this frame's input arrived, even if a click has since removed it.</summary>
    public static Widget? PointerTarget => App.Current.Router.Target;

    /// <summary>The topmost widget that takes hits at a screen point.</summary>
    public static Widget? HitTest(Vector2 screenPoint) => InputRouter.HitTest(screenPoint);
}
