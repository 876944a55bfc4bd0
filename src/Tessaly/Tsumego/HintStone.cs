using Tessaly.Rules;

namespace Tessaly.Tsumego;

/// <summary>One hint marker.</summary>
public sealed class HintStone(Record record)
{
    /// <summary>The hinted move, in the coordinates of the window.</summary>
    public Record record { get; } = record;

    /// <summary>What the board shows for it; none until it is drawn.</summary>
    public Image? image { get; set; }
}
