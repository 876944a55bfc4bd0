/*
 * Turns the host's event queue into the state of one frame. App.Tick calls BeginFrame once, before
 * input is routed; it clears what lasts a single frame, then applies events until one needs the
 * frame to itself. The rest stay queued: a move, a press and a release take two frames, the move
 * and press first, the release next.
 */
namespace Tessaly.Platform.Devices;

/// <summary>Deals queued events out to frames, at most one press, release or key to each.</summary>
internal sealed class InputState
{
    private readonly Queue<InputEvent> queue = new();

    public Vector2 Pointer { get; private set; } = new(-1);

    public bool MouseDown { get; private set; }

    public bool MouseHeld { get; private set; }

    public bool MouseUp { get; private set; }

    public float Wheel { get; private set; }

    public bool BackPressed { get; set; }

    public List<Touch> Touches { get; } = [];

    public bool HasQueuedEvents => queue.Count > 0;

    public void Enqueue(InputEvent inputEvent) => queue.Enqueue(inputEvent);

    /// <returns>Whether the user is doing anything.</returns>
    public bool BeginFrame()
    {
        MouseDown = MouseUp = BackPressed = false;
        Wheel = 0;
        // An ended touch stays listed for the frame that reported it and goes here, before new
        // events are applied.
        Touches.RemoveAll(touch => touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled);
        for (int i = 0; i < Touches.Count; i++)
            Touches[i] = Touches[i] with { Phase = TouchPhase.Stationary };

        // Read before the queue is drained, so a frame that takes the last event still counts as
        // busy.
        bool busy = HasQueuedEvents || MouseHeld || Touches.Count > 0;
        bool frameIsFull = false;
        while (!frameIsFull && queue.TryDequeue(out var next))
            frameIsFull = Apply(next);
        return busy;
    }

    /// <returns>True for an event that must have a frame to itself, so that an instant click is still seen held.</returns>
    private bool Apply(InputEvent inputEvent)
    {
        switch (inputEvent)
        {
            case InputEvent.MouseMove move:
                Pointer = move.Position;
                return false;
            case InputEvent.Wheel wheel:
                Wheel += wheel.Notches;
                return false;
            case InputEvent.MouseButton button:
                Pointer = button.Position;
                MouseDown = button.Down;
                // Needs the old MouseHeld, so it comes before the next assignment; a release
                // without a press raises no MouseUp.
                MouseUp = !button.Down && MouseHeld;
                MouseHeld = button.Down;
                return true;
            case InputEvent.Finger(var touch):
                Track(touch);
                // Moves of a finger merge into one frame, but a beginning or an end closes it.
                return touch.Phase != TouchPhase.Moved;
            default:
                BackPressed = true;
                return true;
        }
    }

    private void Track(Touch touch)
    {
        int index = Touches.FindIndex(known => known.FingerId == touch.FingerId);
        if (index < 0)
            Touches.Add(touch);
        else
            Touches[index] = touch;
        // The list cannot be empty here, and its first entry is the oldest finger, so later
        // fingers do not pull the pointer away.
        Pointer = Touches[0].Position;
    }
}
