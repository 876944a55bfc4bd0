using Tessaly.Foundation;

namespace Tessaly.Boards;

/// <summary>The round button that shows whose turn it is and plays the previewed stone.</summary>
public sealed class DropButton : Button
{
    private const float Diameter = 204;

    public DropButton(Action? onClick = null)
        : base(onClick: onClick)
    {
        Name = "DropStoneButton";
        Width = Height = Diameter;
        Style = Theme.Round with { Fill = Color.Clear, Bold = true };
        (Label.Name, Label.Margin) = ("turnText", Theme.LargeGap);
        Stone = Insert(0, new Image());
    }

    public Image Stone { get; }

    // The stone hides the veil with which a plain button shows hover and press.
    protected override void OnLateUpdate() => Stone.Scale = !AcceptsInput || !IsHovered ? 1 : IsPressed ? 0.95f : 1.04f;
}
