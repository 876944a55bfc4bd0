namespace Tessaly.Game;

/// <summary>What the engine is asked for.</summary>
public enum KATAGO_CMD
{
    /// <summary>Its own next move.</summary>
    normal = 0,

    /// <summary>Candidate moves for the player.</summary>
    query = 1,

    /// <summary>The ownership of every point.</summary>
    counting = 2,
}
