using Tessaly.Wire;

namespace Tessaly.Net;

/// <summary>Holds the configuration of the last accepted greeting.</summary>
public sealed class GlobalServerConfig
{
    public static GlobalServerConfig Instance => field ??= new();

    /// <summary>
    /// With every default filled in. Screens exist only after the first logon, so for them it is always there.
    /// </summary>
    public ServerConfig config { get; set; } = null!;
}
