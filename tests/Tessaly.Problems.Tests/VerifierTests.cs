/*
 * Runs the verifier on small pictured fights, each joined to an answer tree by Diagram.ToSgf.
 * Sound trees must give no fault, faulty ones must give a named fault, and pictures that cannot be
 * read must throw.
 */
namespace Tessaly.Problems.Tests;

/// <summary>The verifier has to find each kind of fault, or its approval of the collection means nothing.</summary>
public class VerifierTests
{
    /// <summary>
    /// Letters give the column, then the row from the top, so the open points are aa, ba and ca,
    /// and Black kills at the middle one, ba.
    /// </summary>
    private const string StraightThree = "...OX/OOOOX/XXXXX";
    /// <summary>
    /// White is dead here even if Black passes, so the check of the pass reports a fault and stops
    /// before any answer is looked at.
    /// </summary>
    private const string SquareFour = "..OX/..OX/OOOX/XXXX";
    private const string Snapback = "-X..oo/-XOOXo/--XXXo";

    // White lives at ba or bb. After ba and Black's bb, both ab and cb live.
    private const string RectangularSix = "...OX/...OX/OOOOX/XXXXX";

    [Theory]
    [InlineData(StraightThree, "(;B[ba]C[RIGHT])(;B[aa];W[ba])")]
    [InlineData(Snapback, ";B[da];W[ca];B[da]C[RIGHT]")]
    [InlineData(RectangularSix, "(;W[bb]C[RIGHT])(;W[ba];B[bb](;W[ab]C[RIGHT])(;W[cb]C[RIGHT]))")]
    public void Accepts_a_sound_tree(string picture, string tree)
    {
        Assert.Empty(Verifier.FaultsOf(Diagram.ToSgf(picture, tree)));
    }

    /// <summary>
    /// A fault is the moves that lead to it, a colon and the reason. Where ba is given twice, the
    /// first node decides, and as it is not right, ba is reported as not accepted.
    /// </summary>
    [Theory]
    [InlineData(RectangularSix, ";W[bb]C[RIGHT]", "ba: reaches the goal but is not accepted")]
    [InlineData(RectangularSix, "(;W[bb]C[RIGHT])(;W[ba])", "ba: reaches the goal but is not accepted")]
    [InlineData(RectangularSix, "(;W[bb]C[RIGHT])(;W[ba];B[bb];W[ab]C[RIGHT])",
        "ba bb cb: reaches the goal but is not accepted")]
    [InlineData(StraightThree, "(;B[ba])(;B[ba]C[RIGHT])", "ba: reaches the goal but is not accepted")]
    [InlineData(StraightThree, "(;B[ba]C[RIGHT])(;B[aa]C[RIGHT])", "aa: is accepted but does not reach the goal")]
    [InlineData(StraightThree, "(;B[ba]C[RIGHT])(;B[aa]C[Not right])", "aa: is accepted but does not reach the goal")]
    [InlineData(RectangularSix, "(;W[bb]C[RIGHT])(;W[ba];B[bb](;W[ab]C[RIGHT])(;W[cb]C[RIGHT])(;W[aa]C[RIGHT]))",
        "ba bb aa: is accepted but does not reach the goal")]
    [InlineData(RectangularSix, ";B[bb]C[RIGHT]", "ba: may reach the goal, by ko or outside the fight")]
    [InlineData(SquareFour, ";B[aa]C[RIGHT]", "pass: the player may have no need to move")]
    [InlineData(StraightThree, "(;B[ba]C[RIGHT])(;B[aa];W[ca])", "aa ca: is no refutation")]
    [InlineData(Snapback, ";B[da];W[da];B[ca]C[RIGHT]", "da da: is not a legal move of the fight")]
    [InlineData(Snapback, ";B[da];B[ca]C[RIGHT]", "da ca: is not a legal move of the fight")]
    public void Rejects_a_faulty_tree(string picture, string tree, string fault)
    {
        // The fault must equal one whole entry of the list, though other faults may stand beside
        // it.
        Assert.Contains(fault, Verifier.FaultsOf(Diagram.ToSgf(picture, tree)));
    }

    [Theory]
    [InlineData("...oX/ooooX/XXXXX", "MA must mark stones")]
    [InlineData("--.OX/OOOOX/XXXXX", "all their liberties among the open points")]
    [InlineData("...OXo/OOOOX-/XXXXoo", "too weak to count as a wall")]
    public void Refuses_a_fight_that_it_cannot_read(string picture, string reason)
    {
        // The tree is the same for each picture, so only the picture can account for the different
        // reasons, which are looked for inside the exception's message.
        var sgf = Diagram.ToSgf(picture, ";B[ba]C[RIGHT]");
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => Verifier.FaultsOf(sgf)).Message);
    }
}
