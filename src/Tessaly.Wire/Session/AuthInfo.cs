namespace Tessaly.Wire;

/// <summary>The answer to a login.</summary>
public sealed class AuthInfo
{
    public string accessToken = "";
    public string tokenType = "";

    /// <summary>When the token expires, in ISO 8601.</summary>
    public string expiresAt = "";

    /// <summary>True only at the login that created the player.</summary>
    public bool isNewUser;
}
