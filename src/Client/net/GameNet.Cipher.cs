using System.Text;

namespace Client;

/// <summary>
/// The time-derived AES scheme of server requests. Client and server of one build share the key
/// positions (<see cref="EncryptCodes"/>); each request's key and IV come from its time in Unix seconds.
/// </summary>
public partial class GameNet
{
    /// <summary>One-based positions in the time digest that make up the 32 key characters.</summary>
    public static IReadOnlyList<int> EncryptCodes => BuildSettings.EncryptCodes;

    /// <summary>Key (32 characters) and IV (16) for a request made at the given Unix second.</summary>
    public static void AesKeyAndIV(long time, out string key, out string iv)
    {
        var md5 = MD5Tool.GetByteMD5(Encoding.UTF8.GetBytes(time.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        iv = md5[..16];
        var k = new StringBuilder(32);
        foreach (int position in EncryptCodes) k.Append(md5[position - 1]);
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
