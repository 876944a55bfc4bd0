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
    /// Beside the error, a reason that the game words itself, in the player's language: one of
    /// <see cref="EngineRefusal"/>. Asking later may do; the error's text is for a game that does not know the reason.
    /// </summary>
    public string? refused;

    /// <summary>
    /// Set when another engine than the one that the server was set up with gave the answer: one of
    /// <see cref="EngineNotice"/>, which the game words in the player's language.
    /// </summary>
    public string? notice;
}

/// <summary>Why another engine answers, in <see cref="KatagoPacket.notice"/>.</summary>
public static class EngineNotice
{
    /// <summary>KataGo was set up but could not start, so GNU Go plays.</summary>
    public const string KataGoFailed = "katago_failed";

    /// <summary>KataGo was set up but is missing, or a file that it needs is, so GNU Go plays.</summary>
    public const string KataGoMissing = "katago_missing";
}

/// <summary>Why the engine gave no answer, in <see cref="KatagoPacket.refused"/>.</summary>
public static class EngineRefusal
{
    /// <summary>The engine has too many players' questions.</summary>
    public const string Busy = "busy";

    /// <summary>It has too many from the player's address.</summary>
    public const string Network = "network";

    /// <summary>It has too many of the player's own.</summary>
    public const string Own = "own";

    /// <summary>It was asked and failed, again when asked anew. The server's log says why.</summary>
    public const string Stopped = "stopped";

    /// <summary>The server has no engine installed; asking again helps only once one is.</summary>
    public const string NoEngine = "none";
}
