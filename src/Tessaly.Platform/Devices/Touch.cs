namespace Tessaly.Platform.Devices;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Cancelled,
}

/// <summary>One finger in one frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
