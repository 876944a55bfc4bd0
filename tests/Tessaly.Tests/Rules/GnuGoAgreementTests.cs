/*
 * Plays a random game on each board size, both by the game's own rules and in a GNU Go process
 * that is driven over its text protocol, GTP. Each attempted move is judged by both sides, and
 * after each stone placed the positions and captures are compared. The single process serves all
 * the games in turn, so each begins by setting the size and clearing the board.
 */
using System.Diagnostics;
using Tessaly.Rules;

namespace Tessaly.Tests.Rules;

/// <summary>Plays random games, with GNU Go as the referee of every move.</summary>
public sealed class GnuGoAgreementTests : IDisposable
{
    private readonly Process gnugo = Process.Start(
        new ProcessStartInfo(File.Exists("/usr/games/gnugo") ? "/usr/games/gnugo" : "gnugo", "--mode gtp")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;

    public void Dispose()
    {
        gnugo.Kill();
        gnugo.Dispose();
    }

    [Fact]
    public void Random_games_on_every_size_agree_on_legality_position_and_captures()
    {
        List<PlaceResult> results = [];
        for (int size = Rule.MinLineCnt; size <= Rule.MaxLineCnt; size++)
            results.AddRange(PlayRandomGame(size));

        // Agreement would mean little if the games never met the hard cases.
        Assert.InRange(results.Count(result => result == PlaceResult.Ko), 20, results.Count);
        Assert.InRange(results.Count(result => result == PlaceResult.Suicide), 20, results.Count);
    }

    private IEnumerable<PlaceResult> PlayRandomGame(int size)
    {
        // Seeding with the size makes every run play the same games, so a failure can be repeated.
        var random = new Random(size);
        var game = new GameInfo(size) { rule = new Rule() };
        Ask($"boardsize {size}");
        Ask("clear_board");

        STONE color = STONE.black;
        // Refused attempts count too: a board of size 9 gets 162 attempts, not 162 stones.
        for (int attempt = 0; attempt < size * size * 2; attempt++)
        {
            var (x, y) = PickPoint(game, random);
            string move = $"{color} {game.ToKatagoPoint(x, y)}";
            PlaceResult result = game.Play(color, x, y);
            // GNU Go has not been told of the move yet, so it judges the position from before it.
            // The first comparison yields a bool, which is then compared with the game's own
            // verdict.
            Assert.True(Ask($"is_legal {move}") == "1" == (result == PlaceResult.Placed), $"{size}: {move} {result}");
            yield return result;

            if (result != PlaceResult.Placed)
                continue;

            // Only placed stones are passed on, which keeps both boards in step; after a refusal
            // the same colour tries again.
            Ask($"play {move}");
            Assert.Equal($"{SideOf(STONE.black)}, {SideOf(STONE.white)}", game.Position());
            color = color.Opposite();
        }

        string played = game.Position();
        // Rebuilding the game must lead to the same stones and captures as playing it did.
        game.Rebuild();
        Assert.Equal(played, game.Position());
    }

    // Mostly free points, and often one that was just emptied, because that is where ko happens.
    private static Point PickPoint(GameInfo game, Random random)
    {
        // After a capture of exactly one stone, three times in four the emptied point is tried.
        if (game.getLastRecord()?.deadList is [var dead] && random.Next(4) > 0)
            return new Point(dead.x, dead.y);

        // One pick in twenty may also land on an occupied point, so that refusal is tested as
        // well.
        bool anyPoint = random.Next(20) == 0;
        Point[] points = [.. game.Points().Where(point => anyPoint || game.getStoneMap(point.x, point.y) is null)];
        return points[random.Next(points.Length)];
    }

    private string SideOf(STONE color)
    {
        // Sorted, so the order in which GNU Go lists the stones does not matter. Without stones
        // the list is empty and two spaces remain in the text.
        string stones = string.Join(' ', Ask($"list_stones {color}").Split(' ').Order(StringComparer.Ordinal));
        return $"{color} {stones} took {Ask($"captures {color}")}";
    }

    private string Ask(string command)
    {
        gnugo.StandardInput.WriteLine(command);
        string? answer = gnugo.StandardOutput.ReadLine();
        Assert.StartsWith("=", answer);
        // GTP ends each answer with an empty line, which must be read here, or the next command
        // would take it for its answer.
        Assert.Equal("", gnugo.StandardOutput.ReadLine());
        return answer![1..].Trim();
    }
}
