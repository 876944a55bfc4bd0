/*
 * Reads a folder of SGF problems into memory once and answers lookups by id and by rank. Load
 * lists the files and has Read check each one's path, size, encoding and bracket structure; a file
 * that fails is logged and skipped, so one bad file does not stop the others. The private
 * constructor then derives the rank index from the finished dictionary. Nothing changes either of
 * them afterwards.
 */
using System.Globalization;
using System.Text;

namespace Tessaly.Server.Problems;

/// <summary>The problems of a folder laid out as genre/rankUnit/rankValue/id.sgf, read once at start.</summary>
internal sealed class ProblemCollection
{
    private const int MaxFileBytes = 256 * 1024;
    /// <summary>
    /// Invalid bytes raise DecoderFallbackException, which Load catches, instead of turning into
    /// replacement characters in the problem's text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly Dictionary<int, Problem> problems;

    private ProblemCollection(Dictionary<int, Problem> problems)
    {
        this.problems = problems;
        // A lookup keeps its keys in the order of first appearance, so sorting beforehand orders
        // both the ranks and the ids within them. ProblemService numbers its levels by this order:
        // 25 kyu (0, -25) comes before 1 kyu (0, -1), and that before 1 dan (1, 1). Genre
        // separates ranks of equal difficulty.
        IdsByRank = problems.Values
            .OrderBy(problem => problem.Rank.Difficulty)
            .ThenBy(problem => problem.Rank.Genre, StringComparer.Ordinal)
            .ThenBy(problem => problem.Id)
            .ToLookup(problem => problem.Rank, problem => problem.Id);
    }

    /// <summary>The ranks, easiest first, each with its ids in rising order.</summary>
    public ILookup<Rank, int> IdsByRank { get; }

    public static ProblemCollection Load(string folder, ServerLog log)
    {
        var problems = new Dictionary<int, Problem>();
        var search = new EnumerationOptions { RecurseSubdirectories = true, MatchCasing = MatchCasing.CaseInsensitive };
        // A missing folder gives an empty collection, not an error.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.sgf", search) : [];
        // The fixed order decides which of two files with the same id is kept: the first by
        // ordinal path, on every start.
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            try
            {
                var problem = Read(folder, file);
                if (!problems.TryAdd(problem.Id, problem))
                    throw new InvalidDataException($"Another problem has the id {problem.Id}.");
            }
            catch (Exception error) when (
                error is InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                log($"Skipped the problem {file}: {error.Message}");
            }
        }

        log($"Found {problems.Count} {(problems.Count == 1 ? "problem" : "problems")} in {folder}", important: true);
        return new ProblemCollection(problems);
    }

    /// <summary>
    /// Gives null for an unknown id; ProblemService turns that into a 404 or leaves the solve out.
    /// </summary>
    public Problem? Find(int id) => problems.GetValueOrDefault(id);

    private static Problem Read(string folder, string file)
    {
        var parts = Path.GetRelativePath(folder, file).Split(Path.DirectorySeparatorChar);
        if (parts is not [var genre, var unit, var value, var name])
            throw new InvalidDataException("It does not lie in <genre>/<rankUnit>/<rankValue>/.");

        // The game takes the id 0 to mean "no problem".
        if (ParseNumber(value) is not { } rankValue || ParseNumber(name[..^".sgf".Length]) is not (> 0 and var id))
            throw new InvalidDataException("Its folder and its name must be numbers, the name above 0.");

        // Checked before the read, so an oversized file is never loaded into memory.
        if (new FileInfo(file).Length > MaxFileBytes)
            throw new InvalidDataException($"It is larger than {MaxFileBytes / 1024} KB.");

        var sgf = File.ReadAllText(file, StrictUtf8);
        if (!IsWholeGameTree(sgf))
            throw new InvalidDataException("It is not a complete SGF game tree.");
        return new Problem(id, new Rank(genre, unit, rankValue), sgf);
    }

    /// <summary>
    /// Takes digits alone: a sign, a space or an overflow gives null. Leading zeros pass, so
    /// 007.sgf and 7.sgf in one folder clash over the id 7.
    /// </summary>
    private static int? ParseNumber(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : null;

    // Catches empty, cut-off and foreign files. Whether a tree makes a sound problem is the game's to judge.
    private static bool IsWholeGameTree(string sgf)
    {
        var depth = 0;
        var inValue = false;
        for (var i = 0; i < sgf.Length && depth >= 0; i++)
        {
            switch (sgf[i])
            {
                // Skips the escaped character, so that "\]" does not end a value. In "(;C[a\])])"
                // the first ")" is still text, and the last one brings the depth back to 0.
                case '\\' when inValue:
                    i++;
                    break;
                case '[' or ']':
                    inValue = sgf[i] == '[';
                    break;
                case '(' or ')' when !inValue:
                    depth += sgf[i] == '(' ? 1 : -1;
                    break;
            }
        }

        // A surplus ")" ends the loop at depth -1 and fails here, as does a value left open.
        return depth == 0 && !inValue && sgf.TrimStart().StartsWith('(') && sgf.Contains(';');
    }
}
