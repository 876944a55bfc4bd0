/*
 * Issues and checks login tokens that carry their own player id and expiry, signed with
 * HMAC-SHA256 under a secret kept in the server's folder. Issue and Verify both go through Sign,
 * so the claim text must be built the same way in each. Since the secret is read from a file,
 * tokens outlive a restart, and replacing that file invalidates those already issued.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tessaly.Server.Storage;
using Tessaly.Wire;

namespace Tessaly.Server.Security;

/// <summary>Tokens of the form "player:expiry:signature". They are signed, so none has to be stored.</summary>
internal sealed class AccessTokens
{
    private const int SecretBytes = 32;
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(7);

    private readonly byte[] secret;
    private readonly TimeProvider clock;

    public AccessTokens(string folder, TimeProvider clock)
    {
        var path = Path.Combine(folder, "token.key");
        PrivateFile.EnsureExists(path, () => RandomNumberGenerator.GetBytes(SecretBytes));
        secret = File.ReadAllBytes(path);
        if (secret.Length != SecretBytes)
            throw new ServerStartException($"{path} is damaged. Delete it; players will simply log in again.");
        this.clock = clock;
    }

    public (string Token, DateTimeOffset Expiry) Issue(string player)
    {
        // Cut to whole seconds first, so the expiry returned is exactly the one in the token.
        var expiry = (clock.GetUtcNow() + Lifetime).ToUnixTimeSeconds();
        var claim = string.Create(CultureInfo.InvariantCulture, $"{player}:{expiry}");
        return ($"{claim}:{Sign(claim)}", DateTimeOffset.FromUnixTimeSeconds(expiry));
    }

    /// <summary>Gives the id of the player whom the token was issued to.</summary>
    /// <exception cref="Refusal">The token is missing, forged or expired.</exception>
    public string Verify(string? token)
    {
        if (string.IsNullOrEmpty(token))
            throw new Refusal(401, TokenErrors.NoToken);

        // The Base64Url signature holds no colon, so a token whose player id has none splits into
        // exactly three parts.
        if (token.Split(':') is not [var player, var expiry, var signature]
            || !IsSigned($"{player}:{expiry}", signature))
        {
            throw new Refusal(401, TokenErrors.InvalidToken);
        }

        // Parsed only after the signature has matched, so the text is what Issue wrote. A token is
        // already expired in the very second of its expiry.
        if (clock.GetUtcNow().ToUnixTimeSeconds() >= long.Parse(expiry, CultureInfo.InvariantCulture))
            throw new Refusal(401, TokenErrors.TokenExpired);
        return player;
    }

    private string Sign(string claim) =>
        Base64Url.EncodeToString(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(claim)));

    /// <summary>
    /// The comparison takes the same time wherever the first difference lies, so timing does not
    /// reveal how much of a guessed signature was right.
    /// </summary>
    private bool IsSigned(string claim, string signature) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Sign(claim)), Encoding.UTF8.GetBytes(signature));
}
