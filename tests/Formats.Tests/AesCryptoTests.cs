/*
 * Holds AesCrypto to ciphertexts fixed in advance, then to round trips, size checks and error
 * types. The text form turns a string into Base64, while the byte form takes and returns raw
 * bytes. The fixed ciphertexts catch a change of mode, padding or key handling that a round trip
 * would miss, because both directions would change together.
 */
using System.Security.Cryptography;
using System.Text;

namespace Formats.Tests;

public class AesCryptoTests
{
    // Reference ciphertexts made once with the openssl enc command line (aes-*-cbc, PKCS#7 padding).
    [Theory]
    [InlineData("hello, world", "0123456789abcdef", "fedcba9876543210", "1Z8LI9reXwpkGaHEuEVYEQ==")]
    [InlineData("{\"msg\":\"你好\",\"n\":1}", "9f86d081884c7d659a2feaa0c55ad015", "a3bf4f1b2b0b822c", "8nYMJ5ikLHRZFgrhZSiuyYra+4Kft0uYhdwQTzRQwDs=")]
    [InlineData("exactly16bytes!!", "0123456789abcdefghijklmn", "1111222233334444", "nfe13Qy/P3nJhLePjGPdXd2H3pt6qJjzDxXchFPjXSw=")]
    public void Text_form_matches_reference_ciphertexts(string plain, string key, string iv, string cipher)
    {
        Assert.Equal(cipher, AesCrypto.Encrypt(plain, key, iv));
        Assert.Equal(plain, AesCrypto.Decrypt(cipher, key, iv));
    }

    // The byte form pads a short key with blanks to 32 bytes (AES-256).
    [Theory]
    [InlineData("0001 02ff", "f914340dba12300a6295970827792f9a")]
    [InlineData("", "a7d533692648e3f1e855fb3e95e11679")]
    public void Byte_form_matches_reference_ciphertexts(string plainHex, string cipherHex)
    {
        var plain = Convert.FromHexString(plainHex.Replace(" ", ""));
        // Empty bytes still encrypt to one block of padding, 16 bytes or 32 hex digits, whereas
        // empty or blank text gives null.
        Assert.Equal(cipherHex, Convert.ToHexStringLower(AesCrypto.Encrypt(plain, "shortkey16chars!", "iv16iv16iv16iv16")!));
        Assert.Equal(plain, AesCrypto.Decrypt(Convert.FromHexString(cipherHex), "shortkey16chars!", "iv16iv16iv16iv16"));
    }

    [Fact]
    public void Round_trips_every_length_from_0_to_64()
    {
        var rng = new Random(7);
        const string key = "9f86d081884c7d659a2feaa0c55ad015", iv = "a3bf4f1b2b0b822c", chars = "aZ9 é中\"%";
        for (int n = 0; n <= 64; n++)
        {
            var bytes = new byte[n];
            rng.NextBytes(bytes);
            var cipher = AesCrypto.Encrypt(bytes, key, iv)!;
            // The padding adds 1 to 16 bytes, so a full block gains another: 15 bytes give 16, and
            // 16 give 32.
            Assert.Equal((n / 16 + 1) * 16, cipher.Length);
            Assert.Equal(bytes, AesCrypto.Decrypt(cipher, key, iv));

            var text = new string(Enumerable.Range(0, n).Select(_ => chars[rng.Next(chars.Length)]).ToArray());
            var back = AesCrypto.Decrypt(AesCrypto.Encrypt(text, key, iv), key, iv);
            // The alphabet holds a blank, so short draws can be all blank, and n = 0 is empty;
            // Encrypt then gives null, which Decrypt passes on as null.
            Assert.Equal(string.IsNullOrWhiteSpace(text) ? null : text, back);
        }
    }

    [Theory]
    [InlineData("123456789012345", true)]   // 15 characters
    [InlineData("                ", true)]  // blank
    [InlineData("中文中文中文中文中文中文中文中文", true)] // 16 characters, 48 bytes
    [InlineData("0123456789abcdef", false)] // good key, 15-byte IV below
    public void A_key_or_iv_of_the_wrong_size_is_an_error_never_the_plaintext(string key, bool badKey)
    {
        // Just one of the two arguments is bad in each row, so the exception can come only from
        // that one.
        var iv = badKey ? "fedcba9876543210" : "fedcba987654321";
        Assert.Equal(!badKey, AesCrypto.CheckKey(key));
        Assert.Equal(badKey, AesCrypto.CheckIv(iv));
        Assert.Throws<ArgumentException>(() => AesCrypto.Encrypt("secret", key, iv));
        Assert.Throws<ArgumentException>(() => AesCrypto.Encrypt(Encoding.UTF8.GetBytes("secret"), key, iv));
        Assert.Throws<ArgumentException>(() => AesCrypto.Decrypt("1Z8LI9reXwpkGaHEuEVYEQ==", key, iv));
    }

    [Fact]
    public void Empty_or_blank_text_gives_none_and_bad_ciphertext_fails_with_the_cipher_error()
    {
        Assert.Null(AesCrypto.Encrypt("   ", "0123456789abcdef", "fedcba9876543210"));
        Assert.Null(AesCrypto.Decrypt("", "0123456789abcdef", "fedcba9876543210"));
        // The cast picks the byte overload, as a bare null would fit both.
        Assert.Null(AesCrypto.Encrypt((byte[]?)null, "0123456789abcdef", "fedcba9876543210"));
        Assert.Throws<FormatException>(() => AesCrypto.Decrypt("not base64!", "0123456789abcdef", "fedcba9876543210"));
        // This key has a valid size, so the failure comes from the padding of the garbled block.
        // Roughly one wrong key in 256 leaves valid padding by chance, so another key or
        // ciphertext here may not throw.
        Assert.Throws<CryptographicException>(() => AesCrypto.Decrypt("1Z8LI9reXwpkGaHEuEVYEQ==", "0123456789abcdeX", "fedcba9876543210"));
    }
}
