namespace Tessaly.Platform.Ui;

/// <summary>One choice of a <see cref="Dropdown"/>. One that is not enabled is shown greyed and cannot be picked.</summary>
public sealed record DropdownOption(string Text, bool Enabled = true)
{
    /// <summary>Chooses the font, for a text that is not in the screen's language.</summary>
    public SystemLanguage? Language { get; init; }
}

/// <summary>A button that shows the chosen option and opens the list of all.</summary>
public class Dropdown : Button
{
    private const float ChevronRoom = 80;

    private int index;
    private DropdownList? list;

    public Dropdown(Action<int>? onChanged = null)
    {
        Label.Align = Anchor.Left;
        Label.Margin = Label.Margin with { Left = DropdownList.TextInset, Right = ChevronRoom };
        ValueChanged += onChanged;
    }

    public event Action<int>? ValueChanged;

    /// <summary>Raised for every pick from the list, also of the option that was already chosen.</summary>
    public event Action<int>? Picked;

    /// <summary>Replacing them silently moves <see cref="Value"/> into the new list, and renews an open one.</summary>
    public IReadOnlyList<DropdownOption> Options
    {
        get;
        set
        {
            field = value;
            SetValueWithoutNotify(index);
            if (list is { IsDestroyed: false })
                OnClick();
        }
    } = [];

    /// <summary>The chosen option's index. Setting another raises <see cref="ValueChanged"/>, as a pick does.</summary>
    public int Value
    {
        get => index;
        set
        {
            int before = index;
            SetValueWithoutNotify(value);
            if (index != before)
                ValueChanged?.Invoke(index);
        }
    }

    public void SetOptions(IEnumerable<string> texts) => Options = [.. texts.Select(text => new DropdownOption(text))];

    public void SetValueWithoutNotify(int value)
    {
        index = Math.Clamp(value, 0, Math.Max(Options.Count - 1, 0));
        var option = Options.ElementAtOrDefault(index);
        (Text, Label.Language) = (option?.Text ?? "", option?.Language ?? Texts.Language);
    }

    protected internal override void Draw(Painter painter)
    {
        base.Draw(painter);
        float arm = 16 * painter.Scale, x = painter.Box.Right - (ChevronRoom * 0.55f * painter.Scale), y = painter.Box.MidY;
        var pen = painter.Pen(Interactable ? Skin.Current.QuietText : Skin.Current.Track, 5);
        painter.Canvas.DrawLine(x - arm, y - (arm / 2), x, y + (arm / 2), pen);
        painter.Canvas.DrawLine(x + arm, y - (arm / 2), x, y + (arm / 2), pen);
    }

    protected override void OnDisable() => list?.Destroy();

    protected override void OnScreenRectChanged() => list?.Destroy();

    internal void Pick(int picked)
    {
        Value = picked;
        Picked?.Invoke(picked);
    }

    internal override void OnClick()
    {
        list?.Destroy();
        if (Options.Count > 0)
            list = Canvas?.Add(new DropdownList(this));
    }
}
