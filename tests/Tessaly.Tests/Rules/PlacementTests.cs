/*
 * Checks the rules for placing stones on a 9-line board, plus the conversion of engine points and
 * the handicap layout. TestGames.Corner draws a position from a diagram without recording any
 * moves, and the Play extension places a stone and records it when the result is Placed. Tests
 * compare Position(), which covers both the stones and the capture counts, or read the captures
 * from the last record.
 */
using Tessaly.Rules;

namespace Tessaly.Tests.Rules;

public class PlacementTests
{
    /// <summary>
    /// Valid indexes run from 0 to 8, so x = -1 and y = 9 are both off the board. In the last row
    /// the black stone would join the one at (1,0), yet the pair has no liberty, so suicide is
    /// judged for the whole group.
    /// </summary>
    [Theory]
    [InlineData("...", -1, 0, PlaceResult.OffBoard)]
    [InlineData("...", 0, 9, PlaceResult.OffBoard)]
    [InlineData(".O.", 1, 0, PlaceResult.Occupied)]
    [InlineData(".O O.", 0, 0, PlaceResult.Suicide)]
    [InlineData(".XO OO.", 0, 0, PlaceResult.Suicide)]
    public void A_refused_move_says_why_and_changes_nothing(string diagram, int x, int y, PlaceResult reason)
    {
        GameInfo game = TestGames.Corner(diagram);

        Assert.Equal(reason, game.Play(STONE.black, x, y));
        Assert.Equal(TestGames.Corner(diagram).Position(), game.Position());
    }

    /// <summary>
    /// The neighbours are visited in the order y - 1, y + 1, x - 1, x + 1, hence 1,0 1,2 0,1 2,1
    /// around (1,1). In the second row the same group is reached through (1,0) and (0,1) but must
    /// be counted once.
    /// </summary>
    [Theory]
    [InlineData("XOX O.OX XOX .X.", 1, 1, "1,0 1,2 0,1 2,1")] // Four groups, in the order of the neighbours.
    [InlineData("OOX O.. X..", 1, 1, "1,0 0,0 0,1")] // One group, touched on two sides.
    [InlineData(".OX OO. XX.", 2, 1, "")] // Still has its eye.
    public void Captures_are_listed_once_and_in_order(string diagram, int x, int y, string captured)
    {
        GameInfo game = TestGames.Corner(diagram);

        Assert.Equal(PlaceResult.Placed, game.Play(STONE.black, x, y));

        List<DeadRecord> dead = game.getLastRecord()!.deadList ?? [];
        Assert.Equal(captured, string.Join(' ', dead.Select(stone => $"{stone.x},{stone.y}")));
        Assert.Equal(dead.Count, game.getAcquireStoneCnt(STONE.black));
        Assert.All(dead, stone => Assert.Null(game.getStoneMap(stone.x, stone.y)));
    }

    [Fact]
    public void A_ko_is_retaken_only_after_another_move_or_with_no_previous_record()
    {
        // Black at (1,0) takes the white stone at (0,0) and keeps that point as its only liberty,
        // so an immediate white reply there would repeat the position.
        GameInfo game = TestGames.Corner("O.O XO.");
        game.Play(STONE.black, 1, 0);
        string taken = game.Position();

        Assert.Equal(PlaceResult.Ko, game.Play(STONE.white, 0, 0));
        Assert.Equal(taken, game.Position());
        // Ko is judged against the previous record, so passing null lifts it. The backup takes
        // this stone, which leaves the game itself in the ko for the steps below.
        Assert.Equal(PlaceResult.Placed, game.MakeBackup().Place(new Stone(new Record(STONE.white, 2, 0, 0)), null));

        game.Play(STONE.white, 8, 8);
        game.Play(STONE.black, 7, 7);
        Assert.Equal(PlaceResult.Placed, game.Play(STONE.white, 0, 0));
    }

    [Fact]
    public void Retaking_two_stones_is_no_ko()
    {
        // Black at (1,0) takes one stone but joins (2,0). White at (0,0) then takes both, so the
        // position doesn't repeat.
        GameInfo game = TestGames.Corner("O.XO XOO.");
        game.Play(STONE.black, 1, 0);

        Assert.Equal(PlaceResult.Placed, game.Play(STONE.white, 0, 0));
        Assert.Equal(2, game.getAcquireStoneCnt(STONE.white));
    }

    [Fact]
    public void A_backup_brings_back_the_position_and_the_counts()
    {
        GameInfo game = TestGames.Corner("OX");
        string before = game.Position();
        GameInfo backup = game.MakeBackup();

        game.Play(STONE.black, 0, 1);
        Assert.Equal(1, game.getAcquireStoneCnt(STONE.black));
        game.Restore(backup);

        Assert.Equal(before, game.Position());
        // Column 9 lies just outside the board and holds wall stones, which Restore must bring
        // back too.
        Assert.Equal(STONE.wall, game.getStoneMap(9, 4)?.record.stone);
    }

    [Theory]
    [InlineData("A19", 0, 0)]
    [InlineData("T1", 18, 18)]
    [InlineData("J10", 8, 9)]
    [InlineData("H16", 7, 3)]
    public void Engine_points_skip_the_letter_I(string text, int x, int y)
    {
        var game = new GameInfo(19);
        game.convertKatagoPointToBadukIndex(text, out int readX, out int readY);

        Assert.Equal((x, y), (readX, readY));
        Assert.Equal(text, game.ToKatagoPoint(x, y));
    }

    [Theory]
    [InlineData("pass")]
    [InlineData("I5")]
    [InlineData("A-1")]
    [InlineData("")]
    public void Other_texts_are_not_points(string text) =>
        Assert.Throws<FormatException>(() => new GameInfo(19).convertKatagoPointToBadukIndex(text, out _, out _));

    /// <summary>
    /// The order matters as well as the points. The centre comes last for 5 stones and fifth for 9,
    /// and 6 or 8 stones leave it out. On 12 lines the middle is rounded down to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 19, "")]
    [InlineData(4, 11, "2,2 8,8 2,8 8,2")]
    [InlineData(5, 12, "3,3 8,8 3,8 8,3 5,5")]
    [InlineData(6, 19, "3,3 15,15 3,15 15,3 15,9 3,9")]
    [InlineData(8, 7, "2,2 4,4 2,4 4,2 4,3 2,3 3,4 3,2")]
    [InlineData(9, 13, "3,3 9,9 3,9 9,3 6,6 9,6 3,6 6,9 6,3")]
    public void Handicap_stones_stand_on_the_star_points(int handicap, int lineCnt, string points) => Assert.Equal(
        points, string.Join(' ', Handicap.getHandiPoints(handicap, lineCnt).Select(stone => $"{stone.x},{stone.y}")));
}
