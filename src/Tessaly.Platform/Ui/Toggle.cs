/*
 * Adds an on/off state to a button and draws it as a mark at the left. Clicks and code both change
 * it through the setter of IsOn, which also switches off the other toggles of the group. The group
 * is only a list that toggles join when constructed; the rule that at most one is on is kept by
 * that setter.
 */
using SkiaSharp;

namespace Tessaly.Platform.Ui;

/// <summary>
/// A text with a mark before it: a check box, or a radio button when it is in a <see cref="ToggleGroup"/>.
/// </summary>
public class Toggle : Button
{
    private const float MarkSize = 44;
    private const float MarkInset = 24;

    private readonly ToggleGroup? group;

    public Toggle(string? textKey = null, Action<bool>? onChanged = null, ToggleGroup? group = null)
        : base(textKey)
    {
        this.group = group;
        group?.Toggles.Add(this);
        Label.Align = Anchor.Left;
        // Comes to 86 units, past the right end of the mark, which spans 24 to 68.
        Label.Margin = Label.Margin with { Left = MarkSize + (MarkInset * 1.75f) };
        ValueChanged += onChanged;
    }

    public event Action<bool>? ValueChanged;

    /// <summary>Setting another value raises <see cref="ValueChanged"/>, as a click does.</summary>
    public bool IsOn
    {
        get;
        set
        {
            // Also ends the recursion below, where this toggle sets itself again.
            if (!Restyle(ref field, value))
                return;
            // The new state is already stored, so the toggle that goes off reports first, and
            // Selected already finds this one in its handler.
            if (value)
                group?.Toggles.ForEach(other => other.IsOn = other == this);
            ValueChanged?.Invoke(value);
        }
    }

    protected internal override void Draw(Painter painter)
    {
        base.Draw(painter);
        float side = MarkSize * painter.Scale, corner = group is null ? 10 : MarkSize;
        var mark = SKRect.Create(painter.Box.Left + (MarkInset * painter.Scale), painter.Box.MidY - (side / 2), side, side);
        painter.Fill(mark, IsOn ? Skin.Current.Accent : Skin.Current.Track, corner);
        // The inner mark of a radio button loses 0.3 of the side at each edge, which leaves 17.6
        // of 44 units.
        if (IsOn && group is null)
            DrawTick(painter, mark);
        else if (IsOn)
            painter.Fill(SKRect.Inflate(mark, -side * 0.3f, -side * 0.3f), Skin.Current.Text, corner);
    }

    internal override void OnClick()
    {
        // In a group a click only switches on, so clicking the selected toggle changes nothing and
        // raises no ValueChanged. The state is set before the base handles the click.
        IsOn = group is not null || !IsOn;
        base.OnClick();
    }

    private static void DrawTick(Painter painter, SKRect box)
    {
        // Takes shares of the box from its upper left corner, so the tick grows with the mark.
        SKPoint At(float x, float y) => new(box.Left + (x * box.Width), box.Top + (y * box.Height));

        var pen = painter.Pen(Skin.Current.Text, 5);
        painter.Canvas.DrawLine(At(0.24f, 0.52f), At(0.43f, 0.7f), pen);
        painter.Canvas.DrawLine(At(0.43f, 0.7f), At(0.76f, 0.32f), pen);
    }
}

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup
{
    /// <summary>
    /// Null while none is on, which is how a group starts and what setting IsOn to false can bring
    /// back.
    /// </summary>
    public Toggle? Selected => Toggles.Find(toggle => toggle.IsOn);

    internal List<Toggle> Toggles { get; } = [];
}
