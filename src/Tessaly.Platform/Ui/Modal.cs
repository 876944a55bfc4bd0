namespace Tessaly.Platform.Ui;

/// <summary>A backdrop that keeps clicks from whatever is under it. The topmost one alone gets the back key.</summary>
public class Modal : Panel
{
    public Modal() => TakesHits = true;

    protected internal virtual void OnBackKey() { }
}
