/*
 * Pairs a translated text with a board diagram through one index, which LocalAdSource.NextTip
 * picks and wraps by Count.
 */
using Tessaly.Foundation.Art;
using Tessaly.Foundation.Localization;

namespace Tessaly.Services.Adverts.Local;

/// <summary>What the game's own adverts show: a piece of Go advice and a position that goes with it.</summary>
internal sealed record GoTip(string TitleKey, int Index)
{
    /// <summary>
    /// Seven rows of seven points, split at the spaces. Entry i belongs to the text tip_(i + 1), so
    /// index 8 goes with tip_9, and a new position needs its text at the same place. NextTip moves
    /// in steps of two, so the sources keep to separate tips only while the number of entries is
    /// even.
    /// </summary>
    private static readonly string[] Positions =
    [
        "..X.... ..X.... XX..... ....... ...OO.. ..O..O. ..O..O.",
        "*X*XO.. XXXXO.. OOOOO.. ....... ....... ....... .......",
        "....... ....... ....... ....... OOOOOOO OXXXXXO OX.*.XO",
        "....... ..O.O.. ....... .O.X.*. ....... ..O.O.. .......",
        ".X..... XOX.... XOOX... .XOOX.. ..XO*.. ...X... .......",
        "....... ...O... ...O... .XX*XX. ...O... ...O... .......",
        "....... .OX.... .OX..*. .OX.... .OX..O. .OX.... .......",
        "....... ....... ....... ....... OOOXXX. O.XO*X. O.XO.X.",
        "....... ....... ...X... ..XO*.. ....... ....O.. .......",
        "....... ....... ....... .XXXXX. XOOOOX. XOXXO.. .O.....",
        "X.*.XO. X..XXO. XXXXOO. OOOOO.. ....... ....... .......",
        "....... ....... ..XO... .XO*O.. ..XO... ....... .......",
    ];

    public static int Count => Positions.Length;

    public string Title => Words.Of(TitleKey);

    public string Text => Words.Of($"tip_{Index + 1}");

    public Sprite DrawPosition() => BoardArt.Diagram(Positions[Index].Split(' '));
}
