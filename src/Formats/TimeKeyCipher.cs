using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Formats;

/// <summary>
/// The time-derived AES scheme of server requests. Client and server of one build share the key
/// positions (<see cref="BuildSettings.EncryptCodes"/>); each request's key and IV come from its time in Unix seconds.
/// </summary>
public static class TimeKeyCipher
{
    /// <summary>Key (32 characters) and IV (16) for a request made at the given Unix second.</summary>
    public static void AesKeyAndIV(long time, out string key, out string iv)
    {
        // MD5 picks the key's characters from the time; it protects nothing by itself
#pragma warning disable CA5351
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(time.ToString(CultureInfo.InvariantCulture))));
#pragma warning restore CA5351
        iv = md5[..16];
        var k = new StringBuilder(32);
        foreach (int position in BuildSettings.EncryptCodes) k.Append(md5[position - 1]);
        key = k.ToString();
    }

    /// <summary>URL-escapes the text, enciphers it with the key of that time and returns base64.</summary>
    public static string EncryptByTime(string str, long time)
    {
        AesKeyAndIV(time, out var key, out var iv);
        return AesCrypto.Encrypt(UrlEscape.Escape(str), key, iv) ?? "";
    }

    /// <summary>The reverse of <see cref="EncryptByTime"/>; fails on text that is not base64 or not enciphered with that time's key.</summary>
    public static string DecryptByTime(string str, long time)
    {
        AesKeyAndIV(time, out var key, out var iv);
        return UrlEscape.Unescape(AesCrypto.Decrypt(str, key, iv) ?? "");
    }
}
