namespace Tessaly.Platform;

/// <summary>Replaces the objects of one scene by those of the next, between two frames.</summary>
internal sealed class SceneDirector
{
    private string? pending;
    private TaskCompletionSource? change;

    public event Action<string>? Loaded;

    public Dictionary<string, Func<IEnumerable<Node>>> Builders { get; } = [];

    public string? Current { get; private set; }

    public bool IsLoading => pending is not null;

    /// <summary>Completes, on the main thread's next frame, once a scene has loaded or a modal has left.</summary>
    public Task NextChange() => (change ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Changed() => Interlocked.Exchange(ref change, null)?.TrySetResult();

    public void Request(string name) =>
        pending = Builders.ContainsKey(name) ? name : throw new ArgumentException($"There is no scene \"{name}\".");

    public void LoadPending()
    {
        if (pending is not { } name)
            return;
        pending = null;

        var stage = App.Current.Stage;
        foreach (var old in stage.Children.Where(node => !node.OutlivesScenes).ToArray())
            old.Destroy();

        Current = name;
        var roots = Builders[name]().ToList();
        roots.ForEach(root => stage.Attach(stage.Children.Count, root));
        Loaded?.Invoke(name);
        roots.ForEach(root => root.CreateTree());
        roots.ForEach(root => root.SyncEnabled());
        Changed();
    }
}
