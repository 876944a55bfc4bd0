namespace Tessaly.Platform.Ui;

/// <summary>
/// The look that widgets have unless they are told otherwise. An application sets its own before it builds any.
/// </summary>
public sealed record Skin
{
    public static Skin Current { get; set; } = new();

    public Color Text { get; init; } = Color.White;

    public Color QuietText { get; init; } = new(0.6f, 0.6f, 0.6f);

    public Color Accent { get; init; } = new(0.2f, 0.5f, 0.9f);

    public Color Selected { get; init; } = new(0.15f, 0.25f, 0.4f);

    /// <summary>Slider tracks and switches that are off.</summary>
    public Color Track { get; init; } = new(0.3f, 0.3f, 0.3f);

    public float FontSize { get; init; } = 38;

    public float ControlHeight { get; init; } = 110;

    public ButtonStyle Button { get; init; } = new(new Color(0.2f, 0.2f, 0.2f), Color.White, 38, 24);
}

/// <summary>The face of a button.</summary>
public sealed record ButtonStyle(Color Fill, Color Text, float FontSize, float Corner, bool Bold = false);
