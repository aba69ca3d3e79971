/*
 * Checks the text conversions of SafeUtil: hexadecimal, DES with base64, and the byte forms built
 * on them. Encrypt chains hexadecimal, DES and base64, and Decrypt undoes them in reverse order.
 * Failures differ by method: the hexadecimal reader returns a fixed text and logs, the simple DES
 * forms return their input, and DecodeBase64 throws.
 */
using System.Text;
using Client.Tests.common;

namespace Client.Tests.net;

public class SafeUtilTests
{
    [Theory]
    [InlineData("A", "4100")]
    [InlineData("", "")]
    [InlineData("中a", "2D4E6100")]
    public void Hexadecimal_form_is_the_utf16_bytes_in_upper_case(string text, string hex)
    {
        // Each UTF-16 unit gives four digits, low byte first: 中 is U+4E2D and becomes 2D4E, a
        // becomes 6100.
        Assert.Equal(hex, SafeUtil.FromUnicodeToAscii(text));
        Assert.Equal(text, SafeUtil.FromAsciiToUnicode(hex));
    }

    [Theory]
    [InlineData("41G0")]
    [InlineData("410")]
    public void Text_that_is_not_whole_hexadecimal_units_gives_the_failure_text(string bad)
    {
        // The rows fail in two ways: G is no hexadecimal digit, and 410 has an odd number of
        // digits.
        using var log = new LogCapture();
        Assert.Equal("******异常", SafeUtil.FromAsciiToUnicode(bad));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    // Reference ciphertexts made once with openssl (des-cbc, key and IV the UTF-16 bytes of "k3y!").
    [Fact]
    public void Des_forms_match_reference_ciphertexts()
    {
        Assert.Equal("Dll4zhfuMZBebD5JZnMnng==", SafeUtil.EncryptSimple("k3y!", "hi 你好"));
        Assert.Equal("hi 你好", SafeUtil.DecryptSimple("k3y!", "Dll4zhfuMZBebD5JZnMnng=="));
        // hexadecimal, then DES, then base64 of that base64 text in the given encoding
        Assert.Equal("OEU0cWNiV29FcmZ4dmJVeE1iS0h3UT09", SafeUtil.Encrypt("A", Encoding.UTF8, "k3y!"));
        Assert.Equal("A", SafeUtil.Decrypt("OEU0cWNiV29FcmZ4dmJVeE1iS0h3UT09", Encoding.UTF8, "k3y!"));
    }

    [Fact]
    public void Failures_of_the_des_forms_return_the_input()
    {
        // Ten characters make 20 bytes of UTF-16, while a DES key has 8.
        Assert.Equal("plain", SafeUtil.EncryptSimple("toolongkey", "plain"));
        Assert.Equal("not base64!", SafeUtil.DecryptSimple("k3y!", "not base64!"));
        // ABCD has a valid length, so this failure arises in the decryption itself and not in the
        // key setup.
        Assert.Equal("Dll4zhfuMZBebD5JZnMnng==", SafeUtil.DecryptSimple("ABCD", "Dll4zhfuMZBebD5JZnMnng=="));
        Assert.Throws<FormatException>(() => SafeUtil.DecodeBase64(Encoding.UTF8, "not base64!"));
    }

    [Fact]
    public void Byte_forms_round_trip_with_the_defaults_and_with_a_given_encoding()
    {
        foreach (var text in new[] { "x", "背包 bag 123", new string('z', 64) })
        {
            var bytes = SafeUtil.EncryptByte(text);
            // Without arguments, the byte form is Encrypt with the default encoding and key,
            // turned into bytes by that same encoding.
            Assert.Equal(SafeUtil._encoding.GetBytes(SafeUtil.Encrypt(text, SafeUtil._encoding, SafeUtil._encrypt_key)), bytes);
            Assert.Equal(text, SafeUtil.DecryptByte(bytes));
            Assert.Equal(text, SafeUtil.DecryptByte(SafeUtil.EncryptByte(text, Encoding.UTF8, "k3y!"), Encoding.UTF8, "k3y!"));
        }
        // The default key needs exactly four characters, because their UTF-16 bytes must fill the
        // 8-byte DES key.
        Assert.Equal(4, SafeUtil._encrypt_key.Length);
    }

    [Fact]
    public void Self_test_logs_every_form_at_error_level()
    {
        using var log = new LogCapture();
        SafeUtil.Test("abc");
        Assert.Equal(7, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.True(log.Has("加密前abc", LogLevel.Error));
        // Three of the seven lines report a decryption that gave the input back.
        Assert.Equal(3, log.Lines.Count(l => l.Message == "解密后：abc"));
    }
}
