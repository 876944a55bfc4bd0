namespace Tessaly.Platform.Devices;

/// <summary>The drawing surface, in real pixels counted from the lower left.</summary>
public static class Screen
{
    /// <summary>Raised at the start of the first frame that has a new size.</summary>
    public static event Action Resized
    {
        add => App.Current.Display.Resized += value;
        remove => App.Current.Display.Resized -= value;
    }

    public static int Width => App.Current.Display.Width;

    public static int Height => App.Current.Display.Height;

    public static Rect Area => new(0, 0, Width, Height);

    public static Rect SafeArea => App.Current.Device.SafeArea ?? Area;
}
