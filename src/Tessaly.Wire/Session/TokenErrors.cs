namespace Tessaly.Wire;

/// <summary>The words with which the server refuses a handshake.</summary>
public static class TokenErrors
{
    public const string NoToken = "NO_TOKEN";
    public const string InvalidToken = "INVALID_TOKEN";
    public const string TokenExpired = "TOKEN_EXPIRED";
}
