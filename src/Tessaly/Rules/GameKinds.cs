namespace Tessaly.Rules;

// The numbers of these enumerations are stored in record files and options, and must never change.

/// <summary>How the game scene begins: a new game, the unfinished game continued, or a record replayed.</summary>
public enum GAME_MODE
{
    NEW_GAME = 0,
    LOAD_GAME = 1,
    RECORD_GAME = 2,
}

/// <summary>How long a game runs. An early-stage game ends after a fixed number of stones.</summary>
public enum GAME_TYPE
{
    EARLY = 0,
    FULL = 1,
    END = 2,
}

/// <summary>The engine's strength.</summary>
public enum GAME_LEVEL
{
    LEVEL1 = 1,
    LEVEL2 = 2,
    LEVEL3 = 3,
    LEVEL4 = 4,
    LEVEL5 = 5,
}

/// <summary>The finer step within a <see cref="GAME_LEVEL"/>.</summary>
public enum GAME_SUBLEVEL
{
    LEVEL1 = 1,
    LEVEL2 = 2,
    LEVEL3 = 3,
    LEVEL4 = 4,
    LEVEL5 = 5,
    LEVEL6 = 6,
    LEVEL7 = 7,
}

/// <summary>A side of the game.</summary>
public enum USER
{
    player = -1,
    katago = -2,
}
