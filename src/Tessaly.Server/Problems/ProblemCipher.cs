using System.Security.Cryptography;
using System.Text;

namespace Tessaly.Server.Problems;

/// <summary>Encrypts a problem under a fresh key: AES-256-CBC, then HMAC-SHA256 over IV and ciphertext.</summary>
internal static class ProblemCipher
{
    /// <summary>Gives IV, ciphertext and tag, and the AES key followed by the HMAC key, both in Base64.</summary>
    public static (string Data, string Key) Encrypt(string sgf)
    {
        var key = RandomNumberGenerator.GetBytes(64);
        var iv = RandomNumberGenerator.GetBytes(16);
        using var aes = Aes.Create();
        aes.Key = key[..32];

        byte[] signed = [.. iv, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(sgf), iv)];
        byte[] data = [.. signed, .. HMACSHA256.HashData(key[32..], signed)];
        return (Convert.ToBase64String(data), Convert.ToBase64String(key));
    }
}
