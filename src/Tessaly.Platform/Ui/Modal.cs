namespace Tessaly.Platform.Ui;

/// <summary>A backdrop that keeps clicks from whatever is under it. The topmost one alone gets the back key.</summary>
public class Modal : Panel
{
    public Modal() => TakesHits = true;

    /// <summary>On its way out: the back key passes it, to the modal beneath or else to the scene.</summary>
    protected internal virtual bool IsLeaving => false;

    protected internal virtual void OnBackKey() { }

    protected override void OnDisable()
    {
        base.OnDisable();
        App.Current.Director.Changed();
    }
}
