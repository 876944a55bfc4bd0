namespace Tessaly.Services.Notifications.Local;

/// <summary>
/// An object behind the <see cref="LocalBridge"/>: what it was made from, and what its setters were given.
/// </summary>
public sealed class LocalObject(string kind, params object?[] arguments)
{
    private readonly Dictionary<string, object> settings = [];

    public string Kind => kind;

    public object?[] Arguments => arguments;

    /// <summary>What a setter was last called with; null if it never was.</summary>
    public object? this[string setter] => settings.GetValueOrDefault(setter);

    internal LocalObject Set(string setter, object value)
    {
        settings[setter] = value;
        return this;
    }
}
