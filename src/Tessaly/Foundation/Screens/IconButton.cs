namespace Tessaly.Foundation.Screens;

/// <summary>A square button with a picture in place of a text. The picture dims while it is not interactable.</summary>
public sealed class IconButton : Button
{
    private const float IconShare = 0.52f;

    public IconButton(string name, Sprite? icon, Action? onClick = null, float size = Theme.IconButtonSize)
        : base(onClick: onClick)
    {
        Name = name;
        Width = Height = size;
        Icon = Add(new Image(icon) { Color = Theme.Text }.Square(size * IconShare));
    }

    public Image Icon { get; }

    protected override void OnLateUpdate() => Icon.Alpha = Interactable ? 1 : 0.3f;
}
