namespace Tessaly.Server.Storage;

/// <summary>A file that could not be read, and where it was kept.</summary>
/// <param name="KeptAs">The path it was moved to, beside where it was.</param>
/// <param name="Reason">Why it could not be read.</param>
public sealed record DamagedFile(string KeptAs, string Reason);
