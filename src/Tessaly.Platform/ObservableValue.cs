namespace Tessaly.Platform;

/// <summary>A value that tells its subscribers when it changes.</summary>
public sealed class ObservableValue<T>(T initial)
{
    private readonly List<(Node Owner, Action<T> Notify)> subscribers = [];

    public T Value
    {
        get;
        set
        {
            if (EqualityComparer<T>.Default.Equals(field, value))
                return;
            field = value;
            subscribers.RemoveAll(subscriber => subscriber.Owner.IsDestroyed);
            foreach (var (_, notify) in subscribers.ToArray())
                notify(value);
        }
    } = initial;

    /// <summary>Reports the value now, and each change for as long as the owner lives.</summary>
    public void Subscribe(Node owner, Action<T> notify)
    {
        subscribers.Add((owner, notify));
        notify(Value);
    }
}
