namespace Tessaly.Server.Engines;

/// <summary>A player's question to the engine, checked and capped. Nothing else of their text gets through.</summary>
public sealed record EngineQuery
{
    /// <summary>The player's own id for the query.</summary>
    public required string Id { get; init; }

    /// <summary>The strength asked for: 40, 20, 15, 10 or 6.</summary>
    public required int Level { get; init; }

    public required int BoardSize { get; init; }
    public required string Rules { get; init; }
    public required double Komi { get; init; }
    public required IReadOnlyList<EngineMove> InitialStones { get; init; }
    public required IReadOnlyList<EngineMove> Moves { get; init; }
    public required int MaxVisits { get; init; }
    public required TimeSpan MaxTime { get; init; }

    /// <summary>The query is for a count.</summary>
    public required bool IncludeOwnership { get; init; }

    /// <summary>The query asks for advice: candidates, each with a variation.</summary>
    public bool WantsVariations => Id.EndsWith("-Q", StringComparison.Ordinal);

    /// <summary>The colour after the last move's. White begins a handicap game.</summary>
    public string ToPlay => Moves switch
    {
        [.., var last] => EngineMove.Opponent(last.Colour),
        _ => InitialStones.Count > 0 ? EngineMove.White : EngineMove.Black,
    };
}
