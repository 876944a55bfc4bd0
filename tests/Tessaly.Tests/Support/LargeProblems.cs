namespace Tessaly.Tests.Support;

/// <summary>Problem texts far larger than an author writes, which must still be read in time.</summary>
public static class LargeProblems
{
    /// <summary>How often <see cref="FullBoardSetup"/> fills the whole board.</summary>
    public const int Fills = 10_000;

    /// <summary>How many moves lead down to the last point of <see cref="DeepTree"/>.</summary>
    public const int Line = 1_900;

    /// <summary>How many variations <see cref="DeepTree"/> offers at the end of its line.</summary>
    public const int Variations = 60_000;

    /// <summary>
    /// About 70 KB: black fills the board <see cref="Fills"/> times over, then one white stone replaces a black one
    /// at jj and aa is emptied.
    /// </summary>
    public static string FullBoardSetup() =>
        $"(;SZ[19]AB{string.Concat(Enumerable.Repeat("[aa:ss]", Fills))}AW[jj]AE[aa];W[ab]C[RIGHT])";

    /// <summary>
    /// About 800 KB: a line of <see cref="Line"/> moves, black first, and at its end <see cref="Variations"/> black
    /// tries, of which only the last is right.
    /// </summary>
    public static string DeepTree()
    {
        var text = new System.Text.StringBuilder("(;SZ[19]AB[aa]");
        for (int move = 0; move < Line; move++)
        {
            char col = (char)('b' + (move % 17)), row = (char)('b' + (move / 17 % 17));
            text.Append(move % 2 == 0 ? ";B[" : ";W[").Append(col).Append(row).Append(']');
        }
        for (int variation = 1; variation < Variations; variation++)
            text.Append("(;B[ss]C[no])");
        return text.Append("(;B[ss]C[RIGHT]))").ToString();
    }
}
