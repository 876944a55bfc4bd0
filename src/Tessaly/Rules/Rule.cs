namespace Tessaly.Rules;

/// <summary>The rules of one game.</summary>
[Serializable]
public sealed class Rule
{
    public const int MinLineCnt = 7;
    public const int MaxLineCnt = 19;

    public GAME_MODE gameMode;
    public GAME_TYPE gameType;

    /// <summary>The player's colour; the engine has the other.</summary>
    public STONE playerStone;

    /// <summary>The stored game to replay in <see cref="GAME_MODE.RECORD_GAME"/>.</summary>
    public string? recordFile;

    /// <summary>The name of the rules that is sent to the engine.</summary>
    public string? rule;

    public float komi;

    /// <summary>0, or 2 to 9 black stones.</summary>
    public int handicap;

    public GAME_LEVEL gameLevel;
    public GAME_SUBLEVEL gameSubLevel;

    /// <summary>The board size.</summary>
    public int lineCnt;

    /// <summary>Main time in seconds, countdown period in seconds, number of countdown periods.</summary>
    public int[]? gameTime;

    /// <summary>The colour of the first move: white after handicap stones.</summary>
    public STONE FirstToMove => handicap > 0 ? STONE.white : STONE.black;

    /// <summary>The rules of the game being set up or played. A new game refers to this very object.</summary>
    public static Rule Instance => field ??= new();
}
