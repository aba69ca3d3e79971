/*
 * Checks the XXTEA cipher at three levels: raw bytes, UTF-8 text with base64, and a marked text
 * envelope for configuration. The cipher stores the plaintext length in an extra word, and
 * decryption relies on it to cut the padding and to notice a result that does not fit. The byte
 * form reports such a misfit as null, while the envelope reader throws.
 */
using System.Text;
using Client.Tests.common;

namespace Client.Tests.net;

public class XXTEATests
{
    // Reference ciphertexts made once by a separate implementation of the published block cipher
    // with the same byte conventions (little-endian words, length word, key zero-padded or cut to 16).
    [Theory]
    [InlineData("68656c6c6f2c20776f726c64", "1234567890", "669af4a77c8326b38e63ccd3d02669b8")]
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f20", "0123456789abcdef",
        "63f641d85b98e2c7db6d855c77ad9df85716bc517583f4dd0f079f99dd880a90ad3ab20e769d0c26")]
    [InlineData("61", "a-key-longer-than-sixteen-bytes", "afa1c69b2f2ba984")]
    [InlineData("e4bda0e5a5bd2c20e4b896e7958c", "k", "d156cc0b6c242de0a523b06c7e9c9ca85e47303e")]
    public void Matches_reference_ciphertexts(string plainHex, string key, string cipherHex)
    {
        var plain = Convert.FromHexString(plainHex);
        Assert.Equal(cipherHex, Convert.ToHexStringLower(XXTEA.Encrypt(plain, key)));
        Assert.Equal(plain, XXTEA.Decrypt(Convert.FromHexString(cipherHex), key));
    }

    [Fact]
    public void Text_and_base64_forms_use_utf8()
    {
        Assert.Equal("0VbMC2wkLeClI7BsfpycqF5HMD4=", XXTEA.EncryptToBase64String("你好, 世界", "k"));
        Assert.Equal("你好, 世界", XXTEA.DecryptBase64StringToString("0VbMC2wkLeClI7BsfpycqF5HMD4=", "k"));
        // The text overload must equal the byte overload fed with the UTF-8 bytes of both text and
        // key.
        Assert.Equal(XXTEA.Encrypt("hello, world", "1234567890"), XXTEA.Encrypt(Encoding.UTF8.GetBytes("hello, world"), Encoding.UTF8.GetBytes("1234567890")));
    }

    [Fact]
    public void Round_trips_every_length_from_0_to_64()
    {
        var rng = new Random(3);
        var key = Encoding.UTF8.GetBytes("5618a9f35d");
        for (int n = 0; n <= 64; n++)
        {
            var bytes = new byte[n];
            rng.NextBytes(bytes);
            var cipher = XXTEA.Encrypt(bytes, key);
            // The data is rounded up to whole 4-byte words and one length word is added: n = 4
            // gives 8 bytes, n = 5 gives 12. Empty input stays empty, without a length word.
            Assert.Equal(n == 0 ? 0 : ((n + 3) / 4 + 1) * 4, cipher.Length);
            Assert.Equal(bytes, XXTEA.Decrypt(cipher, key));
        }
    }

    [Fact]
    public void A_length_word_that_does_not_fit_gives_no_result()
    {
        // Four bytes are a single word, which leaves no data beside a length word.
        Assert.Null(XXTEA.Decrypt(new byte[] { 5, 0, 0, 0 }, "k"));
        var cipher = XXTEA.Encrypt(new byte[40], "right key");
        // A wrong key garbles the length word along with the data, and that is how the mismatch
        // shows.
        Assert.Null(XXTEA.Decrypt(cipher, "wrong key"));
        // Empty input is a valid result and must stay distinct from the null of a failure.
        Assert.Empty(XXTEA.Decrypt(Array.Empty<byte>(), "k")!);
    }

    [Fact]
    public void Marked_envelope_protects_once_and_reads_after_the_first_marker()
    {
        using var state = ClientState.Fresh();
        GameConst.UseLog = true;
        using var log = new LogCapture();
        const string list = "{\"A\":{\"server_url\":\"http://127.0.0.1:5000/\",\"channel\":\"c\"}}";
        var protectedText = XXTEA.EncrpytWithHeadBob(list);
        Assert.StartsWith("--[[QLKL&xLZ]]", protectedText);
        Assert.DoesNotContain("server_url", protectedText);
        // The marker at the start shows that the text is already protected, so it comes back
        // unchanged and is not encrypted twice.
        Assert.Equal(protectedText, XXTEA.EncrpytWithHeadBob(protectedText));
        Assert.True(log.Has("已加密,无需重复加密", LogLevel.Info));

        Assert.Equal(list, XXTEA.DecryptWithHeadBob(protectedText));
        // The reader looks for the marker anywhere in the text and decrypts what follows, so a
        // byte order mark and a heading line do no harm.
        Assert.Equal(list, XXTEA.DecryptWithHeadBob("\uFEFF-- any heading\n" + protectedText));
        // Text without a marker passes through as it is, so plain and protected lists can share
        // one reader.
        Assert.Equal(list, XXTEA.DecryptWithHeadBob(list));
        Assert.True(log.Has("无加密,无需重复解密", LogLevel.Info));
    }

    [Fact]
    public void Marked_envelope_with_a_damaged_body_fails_clearly()
    {
        Assert.Throws<FormatException>(() => XXTEA.DecryptWithHeadBob("--[[QLKL&xLZ]]not base64"));
        // This body is valid base64, so the failure comes after decoding, when the other key's
        // data does not decrypt to a fitting length.
        var otherKey = "--[[QLKL&xLZ]]" + XXTEA.EncryptToBase64String(new string('x', 40), "another key");
        Assert.Throws<InvalidDataException>(() => XXTEA.DecryptWithHeadBob(otherKey));
    }
}
