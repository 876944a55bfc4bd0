namespace Tessaly.Platform.Devices;

/// <summary>What a host reports of the user. Positions are screen pixels from the lower left.</summary>
public abstract record InputEvent
{
    public sealed record MouseMove(Vector2 Position) : InputEvent;

    public sealed record MouseButton(Vector2 Position, bool Down) : InputEvent;

    /// <summary>A turn of the wheel; positive is away from the user.</summary>
    public sealed record Wheel(float Notches) : InputEvent;

    public sealed record Finger(Touch Touch) : InputEvent;

    public sealed record BackKey : InputEvent;
}
