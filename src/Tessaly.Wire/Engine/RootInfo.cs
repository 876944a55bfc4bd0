namespace Tessaly.Wire;

/// <summary>The judgement of the position that was asked about.</summary>
public sealed class RootInfo
{
    public double scoreLead;
    public double winrate;
}
