namespace Tessaly.Wire;

/// <summary>The body of a login.</summary>
public sealed class LoginRequest
{
    public string deviceId = "";

    /// <summary>The platform's name in lower case.</summary>
    public string dev = "";

    public string model = "";
    public string version = "";
    public string locale = "";
}
