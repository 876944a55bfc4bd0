/*
 * Checks Judge on known shapes, each read twice: once with Black to move and once with White.
 * Diagram turns the picture into SGF, ProblemFile builds the arena from it, and the outcome for
 * the player is translated into the fate of the white targets. A straight three, for example, dies
 * if Black takes the middle point first and lives if White does.
 */
using Tessaly.Problems.Tests.Reading;

namespace Tessaly.Problems.Tests;

/// <summary>The search against shapes whose status every book on Go agrees on.</summary>
public class JudgeTests
{
    [Theory]
    [InlineData("straight three", "...OX/OOOOX/XXXXX", "dies", "lives")]
    [InlineData("straight four", "....OX/OOOOOX/XXXXXX", "lives", "lives")]
    [InlineData("square four", "..OX/..OX/OOOX/XXXX", "dies", "dies")]
    [InlineData("bulky five", "...OX/..OOX/OOOXX/XXX", "dies", "lives")]
    [InlineData("rectangular six on the side", "-XO...OX/-XO...OX/-XOOOOOX/-XXXXXXX", "lives", "lives")]
    [InlineData("false eye", ".O.OX/OOOXX/XXXX", "dies", "dies")]
    [InlineData("six on the second line", "-..........-/-XXOOOOOOXX/---XXXXXX", "dies", "dies")]
    [InlineData("seven on the second line", "-...........-/-XXOOOOOOOXX/---XXXXXXX", "dies", "lives")]
    [InlineData("L group", "......-/...OXX/.OOOX/.XXX/.X", "dies", "dies")]
    [InlineData("seki", "-XO.XXX.OX/-XOOOOOOOX/-XXXXXXXXX", "lives", "lives")]
    [InlineData("rectangular six in the corner, two liberties", "...OX/...OX/OOOOX/..XXX/XXX", "lives", "lives")]
    [InlineData("rectangular six in the corner, one liberty", "...OX/...OX/OOOOX/.XXXX/XX", "unclear", "lives")]
    [InlineData("rectangular six in the corner, no liberty", "...OX/...OX/OOOOX/XXXXX", "dies", "lives")]
    [InlineData("bent four in the corner", "XXX.OX/.OOOOX/OOXXXX/XXX", "unclear", "unclear")]
    [InlineData("snapback", "-X..oo/-XOOXo/--XXXo", "dies", "lives")]
    [InlineData("an open way out", "-XO.-/-XXX", "dies", "unclear")]
    public void Knows_the_standard_shapes(string shape, string picture, string blackFirst, string whiteFirst)
    {
        // The shape's name is compared with itself only to make it appear in a failure message.
        Assert.Equal((shape, blackFirst, whiteFirst), (shape, FateOfWhite(picture, "B"), FateOfWhite(picture, "W")));
    }

    private static string FateOfWhite(string picture, string first)
    {
        // The tree is a single move without a point, enough to tell the parser who plays first.
        var file = new ProblemFile(Diagram.ToSgf(picture, $";{first}[]"));
        var outcome = new Judge(file.Arena).OutcomeOf(file.Arena.Start);
        if (outcome == Outcome.Unclear)
            return "unclear";
        // The targets are white, so White is the defender. Success means life when White plays
        // first and death when Black does; failure means the reverse.
        return (outcome == Outcome.Succeeds) == (file.Player == Side.Defender) ? "lives" : "dies";
    }
}
