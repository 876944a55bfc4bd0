/*
 * Pins down the text helpers that decrypt problems, read durations, compare versions and escape
 * mail text. Most tests compare one call with a known result; the decryption failures go through
 * FailureOf, which returns the message of the exception.
 */
using System.Security.Cryptography;
using Tessaly.Foundation;

namespace Tessaly.Tests.Foundation;

public class HelperTests
{
    // Made with `openssl enc -aes-256-cbc` and `openssl dgst -sha256 -mac HMAC`.
    private const string Key =
        "zNydxu9PA1Xr6GA/NiPN5jrk3BNq2q5XR8pQpCgrT75RmJulocJQJrC8MNA7nSUt0mRcq8Tber8JBuus4RmJrQ==";

    private const string Encrypted =
        "Zn1ELu+FGtg1R1vmDYSs3hQ7L5iYRg0kFvEXVxrAf0RMl/bxQe2VFFGBdt6HbIXW" +
        "4k4h0yzXx8+01TA5QRtEg2gshR4DjbSNe9okm2tqk3oN2s3TXwrcebi/dwDONZXq";

    /// <summary>
    /// The blanks, tab and line break around both arguments must be ignored.
    /// </summary>
    [Fact]
    public void A_problem_encrypted_by_openssl_is_decrypted() =>
        Assert.Equal("(;SZ[9]C[흑선 活];B[aa]C[RIGHT])", Helper.DecryptSgf($" {Encrypted}\n", $"\t{Key} "));

    /// <summary>
    /// Flips the lowest bit of one byte at a time in a fresh copy. The same message for each
    /// position shows that the code covers the whole data and that no other error, such as one
    /// about padding, comes first.
    /// </summary>
    [Fact]
    public void A_flipped_bit_in_any_byte_fails_the_authentication()
    {
        byte[] data = Convert.FromBase64String(Encrypted);
        byte[] key = Convert.FromBase64String(Key);
        for (int i = 0; i < data.Length; i++)
        {
            byte[] tampered = [.. data];
            tampered[i] ^= 1;
            Assert.Equal("Invalid MAC. Data may be corrupted or key is wrong.", FailureOf(tampered, key));
        }
    }

    /// <summary>
    /// All rows pass the same 48 bytes of data, which are refused themselves once the key has 64
    /// bytes. A wrong key length must therefore be reported first.
    /// </summary>
    [Theory]
    [InlineData(63, "Key must be 64 bytes. First 32 bytes AES key, last 32 bytes HMAC key.")]
    [InlineData(65, "Key must be 64 bytes. First 32 bytes AES key, last 32 bytes HMAC key.")]
    [InlineData(64, "Invalid encrypted data.")]
    public void The_length_of_the_key_is_checked_before_that_of_the_data(int keyBytes, string message) =>
        Assert.Equal(message, FailureOf(new byte[48], new byte[keyBytes]));

    /// <summary>
    /// Five hours are 5 * 3600 = 18,000 seconds. A fraction, a sign, a whole word, a full-width
    /// digit or null gives zero instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(" 5 H ", 18_000)]
    [InlineData("30m", 1800)]
    [InlineData("45s", 45)]
    [InlineData("1.5h", 0)]
    [InlineData("5hours", 0)]
    [InlineData("-1h", 0)]
    [InlineData("５h", 0)]
    [InlineData(null, 0)]
    public void A_duration_is_a_number_and_one_unit_letter(string? text, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), Helper.DurationParse(text));

    /// <summary>
    /// A TimeSpan ends a little after 922,337,203,685 seconds, so one second more must already be
    /// capped. The last two rows do not even fit a long, and must be capped as well instead of
    /// failing to parse.
    /// </summary>
    [Theory]
    [InlineData("999999999h")]
    [InlineData("256204779h")]
    [InlineData("15372286729m")]
    [InlineData("922337203686s")]
    [InlineData("9223372036854775808s")]
    [InlineData("99999999999999999999999999999999h")]
    public void A_duration_longer_than_a_time_span_holds_is_the_longest_one(string text) =>
        Assert.Equal(TimeSpan.MaxValue, Helper.DurationParse(text));

    /// <summary>
    /// These are the largest whole hours, minutes and seconds that fit. Leading zeros do not count
    /// towards the size, and an unknown unit gives zero however large the number.
    /// </summary>
    [Theory]
    [InlineData("256204778h", 256204778L * 3600)]
    [InlineData("15372286728m", 15372286728L * 60)]
    [InlineData("922337203685s", 922337203685L)]
    [InlineData("000000000000000000000000000001h", 3600)]
    [InlineData("999999999d", 0)]
    public void A_duration_up_to_that_length_is_exact(string text, long seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), Helper.DurationParse(text));

    /// <summary>
    /// As text "1.10.0" would sort before "1.9.9". A version with fewer parts is the lower one, and
    /// equal versions are not lower.
    /// </summary>
    [Theory]
    [InlineData("1.9.9", "1.10.0", true)]
    [InlineData("2.0", "2.0.0", true)]
    [InlineData("2.0.4", "2.0.4", false)]
    public void Versions_compare_by_number(string current, string required, bool lower) =>
        Assert.Equal(lower, Helper.IsVersionLowerThan(current, required));

    [Fact]
    public void Mail_text_cannot_break_out_of_its_url_component() =>
        Assert.Equal("a%20b%2Bc%26cc%3D%0A%ED%9D%91", Helper.MyEscapeURL("a b+c&cc=\n흑"));

    private static string FailureOf(byte[] data, byte[] key) => Assert.Throws<CryptographicException>(
        () => Helper.DecryptSgf(Convert.ToBase64String(data), Convert.ToBase64String(key))).Message;
}
