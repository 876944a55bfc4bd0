namespace Tessaly.Platform.Ui;

/// <summary>A button. Its first child is its label; more can be added, an icon for instance.</summary>
public class Button : Control
{
    private const float DisabledAlpha = 0.45f;

    /// <param name="textKey">The key of its text, which also names the button; null for none.</param>
    public Button(string? textKey = null, Action? onClick = null)
    {
        if (textKey is not null)
            Name = textKey;
        Label = Add(new Label(textKey is null ? "" : Texts.Lookup(textKey)) { Wrap = true, Margin = new Insets(16, 6) });
        Style = Skin.Current.Button;
        Clicked += onClick;
    }

    public event Action? Clicked;

    public Label Label { get; }

    public string Text { get => Label.Text; set => Label.Text = value; }

    public ButtonStyle Style
    {
        get;
        set
        {
            Restyle(ref field!, value);
            (Label.Color, Label.FontSize, Label.Bold) = (value.Text, value.FontSize, value.Bold);
        }
    }

    /// <summary>A background in place of the style's plain fill.</summary>
    public Sprite? Sprite { get; set => Restyle(ref field, value); }

    protected internal override void Draw(Painter painter)
    {
        float alpha = Interactable ? 1 : DisabledAlpha;
        if (Sprite is null)
            painter.Fill(painter.Box, Style.Fill.WithAlpha(Style.Fill.A * alpha), Style.Corner);
        else
            painter.Draw(Sprite, painter.Box, Color.White.WithAlpha(alpha));
        painter.Fill(painter.Box, Highlight, Style.Corner);
    }

    protected override Vector2 MeasureContent(float width) =>
        Vector2.Max(base.MeasureContent(width), new Vector2(Skin.Current.ControlHeight));

    internal override void OnClick() => Clicked?.Invoke();
}
