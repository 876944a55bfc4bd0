namespace Tessaly.Wire;

/// <summary>How a request ended.</summary>
public sealed class SocketResponseResult
{
    /// <summary>The only code that means success.</summary>
    public const int Success = 200;

    /// <summary>The message of a spend that the balance does not cover.</summary>
    public const string NotEnoughGold = "NOT_ENOUGH_GOLD";

    /// <summary>The message of a request that the server could not keep for want of disk space.</summary>
    public const string ServerFull = "SERVER_FULL";

    /// <summary>The message of a request that the server could not keep, as its folder may not be written.</summary>
    public const string ServerUnwritable = "SERVER_UNWRITABLE";

    /// <summary>The message of a request that the server could not serve, as another program holds its database.</summary>
    public const string ProgressInUse = "PROGRESS_IN_USE";

    public int code;

    /// <summary>On failure, a localisation key or a fixed word.</summary>
    public string message = "";
}
