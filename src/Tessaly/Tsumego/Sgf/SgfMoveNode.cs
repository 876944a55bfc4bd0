namespace SgfTsumego;

/// <summary>One move of a problem's answer tree.</summary>
public sealed class SgfMoveNode(
    SgfColor color, SgfPoint? point, SgfMoveNode? parent, SgfTreePath treePath, int nodeIndex)
{
    public SgfColor Color { get; } = color;

    /// <summary>The point played; none for a pass.</summary>
    public SgfPoint? Point { get; } = point;

    public string? Comment { get; set; }

    /// <summary>The move before; none for a first move.</summary>
    public SgfMoveNode? Parent { get; } = parent;

    /// <summary>The moves that may follow, in the order written.</summary>
    public List<SgfMoveNode> Children { get; } = [];

    /// <summary>The child indexes that lead from the SGF root to this move's node, in a new list.</summary>
    public List<int> TreePath => treePath.ToList();

    public int NodeIndex { get; } = nodeIndex;

    public Dictionary<string, List<string>> Properties { get; init; } = [];

    public bool IsPass => Point is null;

    /// <summary>Whether reaching this move solves the problem.</summary>
    public bool IsRight => IsMarked("RIGHT");

    /// <summary>Whether the author prefers this move as the opponent's reply.</summary>
    public bool IsChoice => IsMarked("CHOICE");

    public override string ToString() => $"{Color} {Point?.ToString() ?? "pass"}{(IsRight ? " RIGHT" : "")}";

    private bool IsMarked(string mark) => Comment?.Contains(mark, StringComparison.OrdinalIgnoreCase) ?? false;
}
