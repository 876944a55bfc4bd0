using System.Security.Cryptography;
using System.Text;

namespace Tessaly.Foundation;

// Problems arrive as IV | AES-256-CBC ciphertext | HMAC-SHA256 of both, each with a key of its own.
public static partial class Helper
{
    private const int KeyHalfBytes = 32;
    private const int IvBytes = 16;
    private const int MacBytes = HMACSHA256.HashSizeInBytes;

    /// <summary>Verifies a problem's text, and only then decrypts it.</summary>
    /// <exception cref="CryptographicException">The key or the data is wrong.</exception>
    /// <exception cref="FormatException">One of the two is not Base64.</exception>
    public static string DecryptSgf(string sgfEncBase64, string keyBase64)
    {
        byte[] key = Convert.FromBase64String(keyBase64.Trim());
        byte[] data = Convert.FromBase64String(sgfEncBase64.Trim());
        if (key.Length != 2 * KeyHalfBytes)
            throw new CryptographicException("Key must be 64 bytes. First 32 bytes AES key, last 32 bytes HMAC key.");
        if (data.Length <= IvBytes + MacBytes)
            throw new CryptographicException("Invalid encrypted data.");

        byte[] mac = HMACSHA256.HashData(key[KeyHalfBytes..], data[..^MacBytes]);
        if (!FixedTimeEquals(mac, data[^MacBytes..]))
            throw new CryptographicException("Invalid MAC. Data may be corrupted or key is wrong.");

        using var aes = Aes.Create();
        aes.Key = key[..KeyHalfBytes];
        return Encoding.UTF8.GetString(aes.DecryptCbc(data[IvBytes..^MacBytes], data[..IvBytes], PaddingMode.PKCS7));
    }

    /// <summary>Compares bytes in a time that does not reveal where they differ. False when either is none.</summary>
    public static bool FixedTimeEquals(byte[]? a, byte[]? b) =>
        a is not null && b is not null && CryptographicOperations.FixedTimeEquals(a, b);
}
