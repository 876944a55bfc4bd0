using Tessaly.Rules;

namespace Tessaly.Tests.Rules;

/// <summary>Games to test with, drawn as diagrams of X (black), O (white) and dots.</summary>
internal static class TestGames
{
    /// <summary>A 9 × 9 board whose corner at (0, 0) holds the diagram; rows are separated by spaces.</summary>
    public static GameInfo Corner(string diagram)
    {
        var game = new GameInfo(9);
        foreach (var (y, row) in diagram.Split(' ').Index())
        {
            foreach (var (x, mark) in row.Index().Where(cell => cell.Item != '.'))
                game.setStone(new Stone(new Record(mark == 'X' ? STONE.black : STONE.white, 0, x, y)));
        }

        return game;
    }

    /// <summary>A counted 9 × 9 handicap game, in which a handicap stone and a white stone were captured.</summary>
    public static GameInfo Finished()
    {
        var game = new GameInfo(9)
        {
            startDate = new DateTime(2024, 3, 9, 21, 7, 45, DateTimeKind.Local),
            rule = new Rule
            {
                gameType = GAME_TYPE.FULL,
                playerStone = STONE.white,
                rule = "tromp-taylor",
                komi = 6.5f,
                handicap = 2,
                gameLevel = GAME_LEVEL.LEVEL3,
                gameSubLevel = GAME_SUBLEVEL.LEVEL7,
                lineCnt = 9,
                gameTime = [600, 30, 3],
            },
            countingResult = new GameCountingResult { blackScore = 30, whiteScore = 28.5f, komi = 6.5f },
            ownership = [.. Enumerable.Range(0, 81).Select(i => i / 40f - 1)],
        };
        game.Rebuild();

        STONE color = STONE.white;
        foreach (string move in "C8 H1 J1 J2 B7 E5 D7 E4 C6".Split(' '))
        {
            game.convertKatagoPointToBadukIndex(move, out int x, out int y);
            Assert.Equal(PlaceResult.Placed, game.Play(color, x, y));
            game.getLastRecord()!.winRate = 40.25f + x;
            color = color.Opposite();
        }

        return game;
    }

    /// <summary>Places and records a move, as a controller does.</summary>
    public static PlaceResult Play(this GameInfo game, STONE color, int x, int y)
    {
        var stone = new Stone(new Record(color, game.recordList.Count + 1, x, y));
        PlaceResult result = game.Place(stone, game.getLastRecord());
        if (result == PlaceResult.Placed)
            game.AddRecord(stone.record, stone.deadStoneList);

        return result;
    }

    public static IEnumerable<Point> Points(this GameInfo game) =>
        Enumerable.Range(0, game.lineCnt * game.lineCnt).Select(i => new Point(i % game.lineCnt, i / game.lineCnt));

    /// <summary>The stones of one colour, as sorted engine points.</summary>
    public static string Stones(this GameInfo game, STONE color) => string.Join(' ', game.Points()
        .Where(point => game.getStoneMap(point.x, point.y)?.record.stone == color)
        .Select(point => game.ToKatagoPoint(point.x, point.y))
        .Order(StringComparer.Ordinal));

    /// <summary>The position and the capture counts.</summary>
    public static string Position(this GameInfo game) =>
        $"black {game.Stones(STONE.black)} took {game.getAcquireStoneCnt(STONE.black)}, " +
        $"white {game.Stones(STONE.white)} took {game.getAcquireStoneCnt(STONE.white)}";
}
