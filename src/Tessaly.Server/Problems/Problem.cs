namespace Tessaly.Server.Problems;

/// <summary>One problem file.</summary>
internal sealed record Problem(int Id, Rank Rank, string Sgf);
