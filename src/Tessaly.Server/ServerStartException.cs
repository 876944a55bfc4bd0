namespace Tessaly.Server;

/// <summary>The server cannot start. The message says why, in words fit to show.</summary>
public sealed class ServerStartException(string message, Exception? cause = null) : Exception(message, cause)
{
    /// <summary>The file that another program holds. The server may start once that program lets go of it.</summary>
    public string? FileInUse { get; init; }

    /// <summary>The setting that is why, where a program around the server words the reason itself.</summary>
    public SettingFault? Setting { get; init; }
}

/// <summary>A setting that the server cannot use: its name, its value as it was given, and what is wrong with it.</summary>
public sealed record SettingFault(string Name, string Value, SettingFaultKind Kind);

public enum SettingFaultKind
{
    /// <summary>The value cannot be read as what the setting holds.</summary>
    Unreadable,

    /// <summary>An address that is not one of this computer's.</summary>
    AddressNotHere,

    /// <summary>A port that the server may not listen on.</summary>
    PortNotPermitted,
}
