namespace Tessaly.Problems.Tests.Reading;

/// <summary>How a position ends for the player when both sides play their best.</summary>
internal enum Outcome
{
    Succeeds,
    Fails,

    /// <summary>It turns on a ko or on play outside the fight, or only some of the targets live.</summary>
    Unclear,
}
