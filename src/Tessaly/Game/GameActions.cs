namespace Tessaly.Game;

/// <summary>The buttons of the game screen that a state can offer.</summary>
[Flags]
public enum GameActions
{
    None = 0,
    Drop = 1,
    QueryNext = 2,
    MidCounting = 4,
    FakePlay = 8,
    MoveBack = 16,
    EndCounting = 32,
    Exit = 64,

    /// <summary>The ways of looking into a position without changing the game.</summary>
    Study = QueryNext | MidCounting | FakePlay,

    All = Drop | Study | MoveBack | EndCounting | Exit,
}
