namespace Tessaly.Problems.Tests.Reading;

/// <summary>
/// Reads a fight to its end. The attacker wins by capturing the targets; anything else, seki included, is life.
/// Whatever the local position cannot settle goes to the favoured side: it alone has ko threats and liberties
/// outside the fight, and a repetition or a result that splits the targets counts as its win. So what a side
/// achieves when its opponent is favoured, it achieves unconditionally.
/// </summary>
internal sealed class Search(Arena arena, Side favoured)
{
    // Enough for a ko of several steps. With no limit, a dead group could live by retaking a false eye for ever.
    private const int KoThreats = 3;

    private readonly Side hemmedIn = favoured == Side.Attacker ? Side.Defender : Side.Attacker;
    private readonly Dictionary<Position, Side> winners = [];
    private readonly HashSet<Position> line = [];
    private readonly HashSet<Position> repeated = [];
    private readonly List<Position> favouredWins = [];
    private readonly long[] merit = new long[64];

    public Side Winner(Position position)
    {
        var stones = position.StonesOf(hemmedIn);
        foreach (var stone in new Bits(stones))
        {
            if (!arena.Breathes(stone, stones, position.Empty & ~stones, hemmedIn: true))
                position = position.Without(stone);
        }

        return Read(position);
    }

    private Side Read(Position position)
    {
        if (winners.TryGetValue(position, out var known))
            return known;
        if (Settled(position) is { } settled)
            return settled;
        if (!line.Add(position))
        {
            repeated.Add(position);
            return favoured;
        }

        var earlierWins = favouredWins.Count;
        var winner = HasWinningMove(position) ? position.ToMove : position.Waiting;
        line.Remove(position);

        // Lines that came back to this position took it for a win of the favoured side.
        if (repeated.Remove(position) && winner != favoured)
            ForgetWinsSince(earlierWins);
        if (winner == favoured)
            favouredWins.Add(position);
        return winners[position] = winner;
    }

    private void ForgetWinsSince(int start)
    {
        for (var i = start; i < favouredWins.Count; i++)
            winners.Remove(favouredWins[i]);
        favouredWins.RemoveRange(start, favouredWins.Count - start);
    }

    private Side? Settled(Position position)
    {
        var needsAll = favoured == Side.Attacker;
        if (position.Targets == 0 || (needsAll && position.Targets != arena.Start.Targets))
            return Side.Attacker;

        var exits = position.Defenders & arena.Walls;
        if (favoured == Side.Defender)
            exits |= position.Defenders & (~arena.Inside | arena.Around(arena.All & ~arena.Inside & position.Empty));

        var safe = arena.Flood(exits, position.Defenders) | TwoEyes.LivingDefenders(arena, position);
        var saved = safe & position.Targets;
        return (needsAll ? saved == position.Targets : saved != 0) ? Side.Defender : null;
    }

    private bool HasWinningMove(Position position)
    {
        var barred = position.ToMove == favoured && position.ThreatsSpent < KoThreats ? 0 : position.Ko;
        var moves = arena.Inside & position.Empty & ~barred;
        Span<Position> children = stackalloc Position[Bits.Count(moves)];
        Span<(long Rank, ulong Move, int Child)> order = stackalloc (long, ulong, int)[children.Length];
        var count = 0;
        foreach (var move in new Bits(moves))
        {
            if (arena.Play(position, move, hemmedIn) is not { } next)
                continue;
            if (next.Targets == 0 || (winners.TryGetValue(next, out var known) && known == position.ToMove))
                return true;
            children[count] = next;
            order[count] = (-Promise(position, move, next), move, count);
            count++;
        }

        order = order[..count];
        order.Sort();
        foreach (var (_, move, child) in order)
        {
            if (Read(children[child]) == position.ToMove)
            {
                merit[Bits.Index(move)] += 1L << Math.Min(count, 20);
                return true;
            }
        }

        // Unless it is a wait to retake a ko, the attacker's pass gives up the fight.
        var mayPass = position.ToMove == Side.Defender || barred != 0;
        return mayPass && Read(position.Pass()) == position.ToMove;
    }

    /// <summary>Orders the moves: captures, then points with room around them, then points that won before.</summary>
    private long Promise(Position position, ulong move, Position next)
    {
        var captures = (next.Empty & ~position.Empty) != 0;
        var room = Bits.Count(arena.Around(move) & next.Empty & arena.Inside);
        return ((captures ? 2L + room : room) << 40) + merit[Bits.Index(move)];
    }
}
