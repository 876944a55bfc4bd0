namespace Tessaly.Wire;

/// <summary>Links a sign-in account to the player.</summary>
public sealed class AuthProviderSignInRequest : SocketRequestBase
{
    public string provider = "";
    public string providerUserId = "";
}

/// <summary>Confirms that a link is stored.</summary>
public sealed class AuthProviderSignInResponse : SocketResponseBase;
