using System.Numerics;

namespace Tessaly.Problems.Tests.Reading;

/// <summary>Walks the points of a set, one bit at a time, without allocating.</summary>
internal struct Bits(ulong set)
{
    private ulong rest = set;

    public ulong Current { get; private set; }

    public static ulong Lowest(ulong set) => set & (~set + 1);

    public static int Count(ulong set) => BitOperations.PopCount(set);

    public static int Index(ulong point) => BitOperations.TrailingZeroCount(point);

    public readonly Bits GetEnumerator() => this;

    public bool MoveNext()
    {
        Current = Lowest(rest);
        rest ^= Current;
        return Current != 0;
    }
}
