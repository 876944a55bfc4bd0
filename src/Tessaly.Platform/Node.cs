using System.Collections;

namespace Tessaly.Platform;

/// <summary>
/// A named object in the tree of a scene. It comes to life when it joins the running tree: first every new node
/// is created, parents before children and active or not, then the active ones are enabled, and each starts before
/// its first frame.
/// </summary>
public partial class Node : IEnumerable<Node>
{
    private readonly List<Node> children = [];
    private bool active = true;
    private bool created;
    private bool started;

    public string Name { get => field ?? GetType().Name; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    /// <summary>The node's own switch. Switched off, it and all below it are hidden and get no frames.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value)
                return;
            active = value;
            Parent?.OnChildrenChanged();
            SyncEnabled();
        }
    }

    /// <summary>True while the node is in the running tree and it and all above it are active.</summary>
    public bool IsActiveInScene { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool OutlivesScenes { get; private set; }

    /// <summary>Appends a child, on top of its siblings, taking it from its former parent.</summary>
    public T Add<T>(T child)
        where T : Node => Insert(children.Count, child);

    public T Insert<T>(int index, T child)
        where T : Node
    {
        Attach(index, child);
        if (created && !IsDestroyed)
        {
            child.CreateTree();
            child.SyncEnabled();
        }
        return child;
    }

    /// <summary>Keeps this top-level node, and all below it, when another scene is loaded.</summary>
    public void KeepAcrossScenes() => OutlivesScenes = true;

    /// <summary>Takes the node and all below it out for good. It stays harmless to touch afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        SyncEnabled();
        DestroyChildren();
        if (created)
            App.Current.Guard(OnDestroy);
        Detach();
    }

    public void DestroyChildren()
    {
        foreach (var child in children.ToArray())
            child.Destroy();
    }

    /// <summary>Every node below this one, parents first, active or not.</summary>
    public IEnumerable<Node> Descendants()
    {
        foreach (var child in children)
        {
            yield return child;
            foreach (var descendant in child.Descendants())
                yield return descendant;
        }
    }

    /// <summary>The first node of that name below this one, active or not.</summary>
    public Node? Find(string name) => Descendants().FirstOrDefault(node => node.Name == name);

    public T? Find<T>(string? name = null)
        where T : Node => Descendants().OfType<T>().FirstOrDefault(node => name is null || node.Name == name);

    /// <summary>This node or the nearest above it that is a <typeparamref name="T"/>.</summary>
    public T? Enclosing<T>()
        where T : Node => this as T ?? Parent?.Enclosing<T>();

    public override string ToString() => Name;

    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    /// <summary>Once, on joining the running tree. Every other node of a new scene has been constructed by then.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    /// <summary>Once, in the first frame in which the node is active.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    /// <summary>Each frame, after all updates, delayed steps and tweens.</summary>
    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    private protected virtual void OnChildrenChanged()
    {
        if (created)
            App.Current.Renderer.IsDirty = true;
    }

    /// <summary>The node, or one above it, has moved in the tree, and so may now lie over or under others.</summary>
    private protected virtual void OnRestacked() => children.ForEach(child => child.OnRestacked());

    internal void GoLive() => created = IsActiveInScene = true;

    internal void Attach(int index, Node child)
    {
        if (child.created)
            child.OnRestacked();
        child.Detach();
        children.Insert(Math.Min(index, children.Count), child);
        child.Parent = this;
        OnChildrenChanged();
    }

    internal void CreateTree()
    {
        if (created || IsDestroyed)
            return;
        created = true;
        App.Current.Guard(OnCreate);
        foreach (var child in children.ToArray())
            child.CreateTree();
    }

    internal void SyncEnabled()
    {
        bool enabled = created && active && !IsDestroyed && Parent is { IsActiveInScene: true };
        if (enabled == IsActiveInScene)
            return;
        IsActiveInScene = enabled;
        if (enabled)
            App.Current.Enablings++;
        else
            StopSteps();
        App.Current.Guard(enabled ? OnEnable : OnDisable);
        foreach (var child in children.ToArray())
            child.SyncEnabled();
    }

    internal void StartOnce()
    {
        if (started)
            return;
        started = true;
        OnStart();
    }

    internal void Update()
    {
        StartOnce();
        OnUpdate();
    }

    internal void LateUpdate() => OnLateUpdate();

    internal void CollectActive(List<Node> nodes)
    {
        foreach (var child in children)
        {
            if (!child.IsActiveInScene)
                continue;
            nodes.Add(child);
            child.CollectActive(nodes);
        }
    }

    private void Detach()
    {
        Parent?.children.Remove(this);
        Parent?.OnChildrenChanged();
        Parent = null;
    }
}
