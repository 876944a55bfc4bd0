namespace Tessaly.Rules;

/// <summary>What stands on a point. The numbers are stored in record files.</summary>
public enum STONE
{
    space = 0,
    black = 1,
    white = 2,

    /// <summary>The border around the board: occupied, but by neither colour.</summary>
    wall = 9,
}

/// <summary>Operations on the two colours.</summary>
public static class StoneColors
{
    /// <summary>White for black, and black for anything else.</summary>
    public static STONE Opposite(this STONE stone) => stone == STONE.black ? STONE.white : STONE.black;
}
