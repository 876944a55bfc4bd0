namespace Tessaly.Wire;

/// <summary>The engine's answer to a query. Scores, win rates and ownership are black's.</summary>
public sealed class KatagoPacket
{
    public string id = "";

    /// <summary>The candidates, best first; none means a pass.</summary>
    public MoveInfo[] moveInfos = [];

    public RootInfo rootInfo = new();

    /// <summary>For a count: -1 to 1 for each point, row by row from the top.</summary>
    public float[] ownership = [];

    /// <summary>Set in place of everything but the id when the engine could not answer.</summary>
    public string? error;

    /// <summary>
    /// Beside the error, when the server did not ask the engine at all and asking later will do: one of
    /// <see cref="EngineRefusal"/>.
    /// </summary>
    public string? refused;
}

/// <summary>Why the server did not ask the engine, in <see cref="KatagoPacket.refused"/>.</summary>
public static class EngineRefusal
{
    /// <summary>The engine has too many players' questions.</summary>
    public const string Busy = "busy";

    /// <summary>It has too many from the player's address.</summary>
    public const string Network = "network";

    /// <summary>It has too many of the player's own.</summary>
    public const string Own = "own";
}
