/*
 * Keeps the requested size apart from the one in force, which ApplyRequest replaces early in
 * App.Tick, so the rest of the frame sees one size.
 */
namespace Tessaly.Platform.Devices;

/// <summary>The screen's size, which changes only between frames.</summary>
internal sealed class Display
{
    private (int Width, int Height) requested = (1, 1);

    public event Action? Resized;

    public int Width { get; private set; } = 1;

    public int Height { get; private set; } = 1;

    /// <summary>
    /// Sizes below 1 are raised to 1, so neither side is ever zero.
    /// </summary>
    public void Request(int width, int height) => requested = (Math.Max(width, 1), Math.Max(height, 1));

    public void ApplyRequest()
    {
        if (requested == (Width, Height))
            return;
        (Width, Height) = requested;
        App.Current.Renderer.IsDirty = true;
        Resized?.Invoke();
    }
}
