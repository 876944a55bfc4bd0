namespace Tessaly.Platform.Ui;

/// <summary>A widget that reacts to the pointer.</summary>
public abstract class Control : Widget
{
    protected Control() => TakesHits = true;

    /// <summary>Switched off, the control looks disabled and ignores the pointer.</summary>
    public bool Interactable { get; set => Restyle(ref field, value); } = true;

    /// <summary>Switched off, the control ignores the pointer but keeps its look.</summary>
    public bool Reacts { get; set => Restyle(ref field, value); } = true;

    public bool AcceptsInput => Interactable && Reacts && IsActiveInScene;

    public bool IsHovered { get; internal set => Restyle(ref field, value); }

    public bool IsPressed { get; internal set => Restyle(ref field, value); }

    protected internal override bool Draws => true;

    /// <summary>Whether a drag that starts here is the control's own, also inside a scroll view.</summary>
    internal virtual bool KeepsDrags => false;

    /// <summary>The veil that shows hover and press.</summary>
    protected Color Highlight =>
        !AcceptsInput || !IsHovered ? Color.Clear : IsPressed ? Color.Black.WithAlpha(0.2f) : Color.White.WithAlpha(0.08f);

    internal virtual void OnPress(Vector2 screenPoint) { }

    internal virtual void OnDrag(Vector2 screenPoint) { }

    internal virtual void OnClick() { }
}
