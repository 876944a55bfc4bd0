using Tessaly.Rules;

namespace Tessaly.Game;

/// <summary>A position to come back to: the stones in the order placed, the board map and the capture counts.</summary>
public sealed record GameStatus(List<Stone> stoneList, GameInfo game);
