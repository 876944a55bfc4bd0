/*
 * Finds the defenders' chains that are alive without an answer, working on bit sets of the arena's
 * points. FindEyes first collects the enclosed regions that could serve as eyes, and
 * LivingDefenders then strikes out chains that CountEyes credits with fewer than two, until a pass
 * removes none.
 */
namespace Tessaly.Problems.Tests.Reading;

/// <summary>Benson's test for life: the stones that cannot be captured even if their owner never answers.</summary>
internal static class TwoEyes
{
    public static ulong LivingDefenders(Arena arena, Position position)
    {
        Span<ulong> eyes = stackalloc ulong[32];
        eyes = eyes[..FindEyes(arena, position, eyes)];
        if (eyes.Length < 2)
            return 0;

        var living = position.Defenders;
        while (true)
        {
            // Striking out a chain can spoil an eye that its neighbours counted on, so one pass is
            // not enough.
            var before = living;
            for (var rest = living; rest != 0;)
            {
                var chain = arena.Flood(Bits.Lowest(rest), rest);
                rest &= ~chain;
                if (CountEyes(arena, position, chain, eyes, living) < 2)
                    living &= ~chain;
            }

            if (living == before)
                return living;
        }
    }

    /// <summary>Collects the enclosed regions in which every empty point touches a defender's stone.</summary>
    private static int FindEyes(Arena arena, Position position, Span<ulong> eyes)
    {
        var notEyes = ~arena.Inside | (position.Empty & ~arena.Around(position.Defenders));
        var count = 0;
        for (var rest = arena.Inside & position.Empty; rest != 0;)
        {
            // The flood stops only at defenders, so a region may hold attackers' stones as well as
            // empty points.
            var region = arena.Flood(Bits.Lowest(rest), ~position.Defenders);
            rest &= ~region;
            if ((region & notEyes) == 0)
                eyes[count++] = region;
        }

        return count;
    }

    private static int CountEyes(Arena arena, Position position, ulong chain, Span<ulong> eyes, ulong living)
    {
        var beside = arena.Around(chain);
        var count = 0;
        foreach (var eye in eyes)
        {
            // An eye counts for this chain only if the chain touches its every empty point and all
            // the stones around it are still held to be living.
            if ((eye & position.Empty & ~beside) == 0 && (arena.Around(eye) & ~eye & ~living) == 0)
                count++;
        }

        return count;
    }
}
