namespace Tessaly.Platform.Animation;

/// <summary>Calls and pauses, one after the other. Fill it, then <see cref="Tween.Restart"/> it once.</summary>
public sealed class Sequence(Node owner) : Tween(owner, 0, _ => { })
{
    private readonly Queue<(float At, Action Call)> calls = new();

    public Sequence AppendCall(Action call)
    {
        calls.Enqueue((Duration, call));
        return this;
    }

    public Sequence AppendPause(float seconds)
    {
        Duration += seconds;
        return this;
    }

    private protected override void Show(float seconds)
    {
        while (calls.TryPeek(out var next) && next.At <= seconds)
            calls.Dequeue().Call();
    }
}
