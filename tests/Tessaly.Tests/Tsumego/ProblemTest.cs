using Tessaly.Tests.Support;

namespace Tessaly.Tests.Tsumego;

/// <summary>A world whose server holds a few problems of the test's own.</summary>
public abstract class ProblemTest : IDisposable
{
    protected const int Rank = 30;

    /// <summary>Black captures the corner stone at ab. The tree holds bb as a wrong try.</summary>
    protected const string Capture = "(;SZ[19]AB[ba]AW[aa](;B[bb];W[ab])(;B[ab]C[RIGHT]))";

    private TestGame? launched;

    protected ProblemTest() => World.ServerSettings = World.ServerSettings with { ProblemsFolder = ProblemsFolder };

    protected TestWorld World { get; } = new();

    private string ProblemsFolder => Path.Combine(World.Folder, "problems");

    public void Dispose()
    {
        launched?.Dispose();
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static string[] Captures(int count) => [.. Enumerable.Repeat(Capture, count)];

    protected static void ToggleSetting(TestGame game, string button)
    {
        game.ClickText("configuration");
        game.Click(button);
        game.DismissPopups();
        game.Step(2);
    }

    protected void AddProblem(int rank, int id, string sgf)
    {
        var folder = Directory.CreateDirectory(Path.Combine(ProblemsFolder, "own", "kyu", $"{rank}"));
        File.WriteAllText(Path.Combine(folder.FullName, $"{id}.sgf"), sgf);
    }

    /// <summary>
    /// Starts the game, or starts it again, and opens the rank menu. The problems get the ids 1, 2 and so on.
    /// </summary>
    protected TestGame OpenMenu(params string[] problems)
    {
        foreach (var (index, sgf) in problems.Index())
            AddProblem(Rank, index + 1, sgf);
        launched?.Dispose();
        launched = World.Launch();
        return launched.EnterLobby().OpenRankMenu();
    }

    protected TestGame Play(params string[] problems) => OpenMenu(problems).PlayRank(Rank);

    /// <summary>The first column of a query of the server's database.</summary>
    protected List<string> Stored(string query) => World.AskDatabase(query);

    protected List<string> StoredStars() => Stored("SELECT problem || ':' || stars FROM solves ORDER BY problem");
}
