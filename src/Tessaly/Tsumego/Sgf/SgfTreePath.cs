namespace SgfTsumego;

/// <summary>
/// The child indexes that lead from an SGF root to one of its nodes. A path shares the path it extends, so the paths
/// of a whole tree take no more room than the tree.
/// </summary>
public sealed class SgfTreePath
{
    /// <summary>The path of the root itself, which is empty.</summary>
    public static readonly SgfTreePath Root = new(null, 0, 0);

    private readonly SgfTreePath? parent;
    private readonly int index;

    private SgfTreePath(SgfTreePath? parent, int index, int count) =>
        (this.parent, this.index, Count) = (parent, index, count);

    public int Count { get; }

    /// <summary>This path, followed by the child at index.</summary>
    public SgfTreePath Then(int childIndex) => new(this, childIndex, Count + 1);

    public List<int> ToList()
    {
        var indexes = new int[Count];
        for (SgfTreePath? path = this; path is { Count: > 0 }; path = path.parent)
            indexes[path.Count - 1] = path.index;

        return [.. indexes];
    }
}
