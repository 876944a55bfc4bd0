using Tessaly.Foundation;

namespace Tessaly.Boards;

/// <summary>Follows one press of the mouse or the first finger, for a state that takes stones from the player.</summary>
public sealed class HandleMouse
{
    private int fingerId;

    /// <summary>A press that began off the controls is being followed.</summary>
    public bool mouseBegin { get; private set; }

    /// <summary>That press is being held, so the placement preview may follow the pointer.</summary>
    public bool allowMouseInput { get; private set; }

    public static bool IsPointerOverUIObject() =>
        (Input.PointerTarget ?? Input.HitTest(Input.PointerPosition)) is not null;

    /// <summary>To be called once a frame while the preview is in use.</summary>
    public void processInput()
    {
        if (Input.Touches is [var touch, ..])
        {
            if (touch.Phase == TouchPhase.Began && !IsPointerOverUIObject())
                (mouseBegin, fingerId) = (true, touch.FingerId);
            bool followed = touch.FingerId == fingerId;
            Follow(
                held: followed && touch.Phase is TouchPhase.Moved or TouchPhase.Stationary,
                released: followed && touch.Phase == TouchPhase.Ended);
            return;
        }

        mouseBegin |= Input.MouseDown && !IsPointerOverUIObject();

        // Not held counts as released: the release may have come while the owning state was not active.
        Follow(held: Input.MouseHeld, released: !Input.MouseHeld);
    }

    public bool CanDrawStone() => allowMouseInput;

    /// <summary>True in the frame in which any press ends off the controls.</summary>
    public bool CanDropStone()
    {
        bool released = Input.Touches is [var touch, ..] ? touch.Phase == TouchPhase.Ended : Input.MouseUp;
        return released && !GameInputGuard.IsBlocked && !IsPointerOverUIObject();
    }

    private void Follow(bool held, bool released)
    {
        allowMouseInput |= mouseBegin && held;
        if (released)
            mouseBegin = allowMouseInput = false;
    }
}
