namespace Tessaly.Problems.Tests.Reading;

/// <summary>
/// The part of the board that a search reads: the open points of the fight, the chains that have no liberty anywhere
/// else, and the ring of points around them. A chain with liberties elsewhere is a wall and cannot be captured.
/// </summary>
internal sealed class Arena
{
    private const int MaxPoints = 64;
    private const int MinWallLiberties = 2;

    private readonly List<Point> points;
    private readonly ulong[] neighbours;

    public Arena(IReadOnlyDictionary<Point, Side> stones, ISet<Point> open, ISet<Point> targets, Side first)
    {
        var inside = open.Concat(stones.Keys.Where(stone => !IsWall(stone, stones, open))).ToList();
        if (open.Any(stones.ContainsKey))
            throw new InvalidDataException("an open point holds a stone");
        if (targets.Count == 0 || !targets.All(inside.Contains))
            throw new InvalidDataException("the targets must have all their liberties among the open points");

        points = [.. inside.Union(inside.SelectMany(point => point.Neighbours))];
        if (points.Count > MaxPoints)
            throw new InvalidDataException("the fight is too large to read");

        neighbours = [.. points.Select(point => SetOf(point.Neighbours))];
        All = SetOf(points);
        Inside = SetOf(inside);
        var attackers = SetOf(stones.Keys.Where(stone => stones[stone] == Side.Attacker));
        var defenders = SetOf(stones.Keys) & ~attackers;
        Walls = (attackers | defenders) & ~Inside;
        Start = new Position(attackers, defenders, SetOf(targets), Ko: 0, first);
    }

    public ulong All { get; }

    public ulong Inside { get; }

    public ulong Walls { get; }

    public Position Start { get; }

    /// <summary>The set of those of the given points that belong to the arena.</summary>
    public ulong SetOf(params IEnumerable<Point> some) => some
        .Select(point => points.IndexOf(point))
        .Where(index => index >= 0)
        .Aggregate(0UL, (set, index) => set | (1UL << index));

    public Point PointAt(ulong point) => points[Bits.Index(point)];

    /// <summary>Every point next to a point of the set.</summary>
    public ulong Around(ulong set)
    {
        ulong around = 0;
        foreach (var point in new Bits(set))
            around |= neighbours[Bits.Index(point)];
        return around;
    }

    /// <summary>The points of <paramref name="within"/> that are joined to the seed.</summary>
    public ulong Flood(ulong seed, ulong within)
    {
        var reached = seed;
        for (var front = seed; front != 0; reached |= front)
            front = Around(front) & within & ~reached;
        return reached;
    }

    /// <summary>Plays for the side to move; null on an occupied point or for suicide. Ko is only noted.</summary>
    /// <param name="hemmedIn">A side whose liberties outside the fight do not count.</param>
    public Position? Play(Position position, ulong stone, Side? hemmedIn = null)
    {
        if ((position.Empty & stone) == 0)
            return null;

        var empty = position.Empty & ~stone;
        var theirs = position.StonesOf(position.Waiting);
        ulong captured = 0;
        foreach (var neighbour in new Bits(Around(stone) & theirs))
        {
            if (!Breathes(neighbour, theirs, empty, hemmedIn == position.Waiting))
                captured |= Flood(neighbour, theirs);
        }

        var ours = position.StonesOf(position.ToMove) | stone;
        if (captured == 0 && !Breathes(stone, ours, empty, hemmedIn == position.ToMove))
            return null;

        var takesKo = Bits.Count(captured) == 1 && (Around(stone) & ~theirs) == 0 && (stone & Inside) != 0;
        return position.After(stone, captured, takesKo ? captured : 0);
    }

    /// <summary>Whether the chain of a stone has a liberty or belongs to a wall.</summary>
    public bool Breathes(ulong stone, ulong friends, ulong empty, bool hemmedIn)
    {
        var liberties = hemmedIn ? empty & Inside : empty;
        var safe = hemmedIn ? Walls : ~Inside;
        var reached = stone;
        for (var front = stone; front != 0; reached |= front)
        {
            var around = Around(front);
            if ((front & safe) != 0 || (around & liberties) != 0)
                return true;
            front = around & friends & ~reached;
        }

        return false;
    }

    private static bool IsWall(Point stone, IReadOnlyDictionary<Point, Side> stones, ISet<Point> open)
    {
        List<Point> chain = [stone];
        HashSet<Point> outerLiberties = [];
        for (var i = 0; i < chain.Count; i++)
        {
            foreach (var next in chain[i].Neighbours.Where(point => !open.Contains(point)))
            {
                if (!stones.TryGetValue(next, out var side))
                    outerLiberties.Add(next);
                else if (side == stones[stone] && !chain.Contains(next))
                    chain.Add(next);
            }
        }

        if (outerLiberties.Count is > 0 and < MinWallLiberties)
            throw new InvalidDataException($"the chain at {stone} is too weak to count as a wall");
        return outerLiberties.Count > 0;
    }
}
