namespace Tessaly.Rules;

/// <summary>What became of a stone given to <see cref="GameInfo.Place"/>.</summary>
public enum PlaceResult
{
    Placed,
    OffBoard,
    Occupied,

    /// <summary>Its group would have no liberty, and it captures nothing.</summary>
    Suicide,

    /// <summary>It would at once retake the single stone that has just captured on this point.</summary>
    Ko,
}
