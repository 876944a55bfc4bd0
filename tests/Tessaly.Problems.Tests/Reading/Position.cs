namespace Tessaly.Problems.Tests.Reading;

/// <summary>A moment of a fight. Each set of points has one bit for each point of the <see cref="Arena"/>.</summary>
/// <param name="Targets">The target stones that have not been captured.</param>
/// <param name="Ko">The point at which the side to move would retake a ko, if there is one.</param>
internal readonly record struct Position(ulong Attackers, ulong Defenders, ulong Targets, ulong Ko, Side ToMove)
{
    /// <summary>How many ko threats the favoured side of a search has used.</summary>
    public int ThreatsSpent { get; init; }

    public Side Waiting => ToMove == Side.Attacker ? Side.Defender : Side.Attacker;

    public ulong Empty => ~(Attackers | Defenders);

    public ulong StonesOf(Side side) => side == Side.Attacker ? Attackers : Defenders;

    public Position Pass() => this with { Ko = 0, ToMove = Waiting };

    /// <summary>The position after the side to move has played a stone and lifted its captures.</summary>
    public Position After(ulong stone, ulong captured, ulong ko) => Without(captured).With(stone) with
    {
        Ko = ko,
        ToMove = Waiting,
        ThreatsSpent = stone == Ko ? ThreatsSpent + 1 : ThreatsSpent,
    };

    public Position Without(ulong stones) =>
        this with { Attackers = Attackers & ~stones, Defenders = Defenders & ~stones, Targets = Targets & ~stones };

    private Position With(ulong stone) => ToMove == Side.Attacker
        ? this with { Attackers = Attackers | stone }
        : this with { Defenders = Defenders | stone };
}
