namespace Tessaly.Problems.Tests.Reading;

/// <summary>The two roles in a fight: the defender owns the target stones and the attacker wants them.</summary>
internal enum Side
{
    Attacker,
    Defender,
}
