namespace Tessaly.Platform;

/// <summary>Scenes by name. A scene is a function that builds its top-level objects afresh for each load.</summary>
public static class Scenes
{
    /// <summary>Raised when a scene's objects are in place, before any of them is created.</summary>
    public static event Action<string> Loaded
    {
        add => App.Current.Director.Loaded += value;
        remove => App.Current.Director.Loaded -= value;
    }

    public static string? Current => App.Current.Director.Current;

    /// <summary>True from a call of <see cref="Load"/> until the scene is there.</summary>
    public static bool IsLoading => App.Current.Director.IsLoading;

    /// <summary>
    /// Completes once a scene has loaded or a modal has closed, in a later frame. Waiting on it, the loop rests, where
    /// a condition tested frame by frame would keep it awake.
    /// </summary>
    public static Task NextChange() => App.Current.Director.NextChange();

    public static void Register(string name, Func<IEnumerable<Node>> build) => App.Current.Director.Builders[name] = build;

    /// <summary>Loads the scene, or the current one anew, at the start of the next frame.</summary>
    public static void Load(string name) => App.Current.Director.Request(name);

    /// <summary>The first active object of that name.</summary>
    public static Node? Find(string name) => Find<Node>(name);

    /// <summary>The first active object of that type and, if given, that name.</summary>
    public static T? Find<T>(string? name = null)
        where T : Node =>
        All<T>().FirstOrDefault(node => node.IsActiveInScene && (name is null || node.Name == name));

    /// <summary>Every object of that type, active or not.</summary>
    public static IEnumerable<T> All<T>()
        where T : Node => App.Current.Stage.Descendants().OfType<T>();
}
