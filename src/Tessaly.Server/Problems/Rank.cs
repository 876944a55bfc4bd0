namespace Tessaly.Server.Problems;

/// <summary>A rank of one genre, such as 25 kyu.</summary>
internal sealed record Rank(string Genre, string Unit, int Value)
{
    /// <summary>Grows with difficulty: kyu ranks count down, then dan ranks count up, then any other unit.</summary>
    public (int, int) Difficulty => Unit switch
    {
        "kyu" => (0, -Value),
        "dan" => (1, Value),
        _ => (2, Value),
    };
}
