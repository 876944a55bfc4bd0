namespace Tessaly.Server;

/// <summary>The server cannot start. The message says why, in words fit to show.</summary>
public sealed class ServerStartException(string message, Exception? cause = null) : Exception(message, cause)
{
    /// <summary>The file that another program holds. The server may start once that program lets go of it.</summary>
    public string? FileInUse { get; init; }
}
