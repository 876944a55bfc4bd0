namespace Tessaly.Problems.Tests.Reading;

/// <summary>Reads a position twice, once favouring each side, and trusts only what both readings agree on.</summary>
internal sealed class Judge(Arena arena)
{
    private readonly Side player = arena.Start.ToMove;
    private readonly Search generous = new(arena, favoured: arena.Start.ToMove);
    private readonly Search strict = new(arena, favoured: arena.Start.Waiting);

    public Outcome OutcomeOf(Position position)
    {
        if (generous.Winner(position) != player)
            return Outcome.Fails;
        return strict.Winner(position) == player ? Outcome.Succeeds : Outcome.Unclear;
    }
}
