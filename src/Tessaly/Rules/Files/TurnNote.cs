using System.Globalization;
using System.Text;
using Tessaly.Platform.Storage;

namespace Tessaly.Rules.Files;

/// <summary>
/// A line beside a stored game that says what its moves cannot: that the engine passed after the last one, or that
/// the opening stones are still being chosen. Older copies of the game do not read it, and read the game as before.
/// </summary>
/// <remarks>
/// The line names the game by its start and, for a pass, by its number of moves. A note that no longer fits, because
/// a move was saved after it or another game took the file's place, is ignored.
/// </remarks>
internal static class TurnNote
{
    private const string Pass = "pass", Opening = "opening";

    public static string PathBeside(string gamePath) => Path.ChangeExtension(gamePath, ".turn");

    /// <summary>Writes the game's note, or deletes it when there is nothing to note.</summary>
    public static void Save(string gamePath, GameInfo game)
    {
        string path = PathBeside(gamePath);
        string? kind = game.InOpening ? Opening : game.PassFollows ? Pass : null;
        if (kind is null)
        {
            File.Delete(path);
            return;
        }

        string line = string.Create(
            CultureInfo.InvariantCulture, $"{kind} {game.recordList.Count} {game.startDate.Ticks}\n");
        AtomicFile.Write(path, Encoding.ASCII.GetBytes(line));
    }

    /// <summary>Takes over what the note beside a loaded game says about it.</summary>
    public static void Apply(string gamePath, GameInfo game)
    {
        string path = PathBeside(gamePath);
        string[] words = File.Exists(path) ? ReadLine(path).Split(' ') : [];
        if (words is not [var kind, var moves, var start]
            || start != game.startDate.Ticks.ToString(CultureInfo.InvariantCulture))
        {
            return;
        }

        if (kind == Opening)
            game.InOpening = true;
        else if (kind == Pass && moves == game.recordList.Count.ToString(CultureInfo.InvariantCulture))
            game.AddPass();
    }

    private static string ReadLine(string path)
    {
        try
        {
            using var reader = new StreamReader(path, Encoding.ASCII);
            return reader.ReadLine() ?? "";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
