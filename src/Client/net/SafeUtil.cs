using System.Security.Cryptography;
using System.Text;

namespace Client;

/// <summary>
/// The text scrambler scripts use: hexadecimal of UTF-16 units, DES-CBC keyed by a 4-character text,
/// and base64 in a chosen encoding, composed in a fixed order.
/// </summary>
public static class SafeUtil
{
    const string TEST_KEY = "test";

    public static string _encrypt_key = BuildSettings.SafeUtilKey;
    public static Encoding _encoding = Encoding.Unicode;

    /// <summary>The UTF-16 bytes of the text as upper-case hexadecimal pairs ("A" gives "4100").</summary>
    public static string FromUnicodeToAscii(string strUnicode)
    {
        try
        {
            return Convert.ToHexString(Encoding.Unicode.GetBytes(strUnicode));
        }
        catch (Exception e)
        {
            Util.LogError(e.Message + " " + e.StackTrace);
            return "*********异常";
        }
    }

    /// <summary>Every 4 hexadecimal characters give one UTF-16 unit.</summary>
    public static string FromAsciiToUnicode(string strAscii)
    {
        try
        {
            if (strAscii.Length % 4 != 0) throw new FormatException("hexadecimal text is not a whole number of UTF-16 units: " + strAscii.Length);
            return Encoding.Unicode.GetString(Convert.FromHexString(strAscii));
        }
        catch (Exception e)
        {
            Util.LogError(e.Message + " " + e.StackTrace);
            return "******异常";
        }
    }

    /// <summary>DES-CBC of the UTF-16 text, key and IV both the UTF-16 bytes of the key; base64. The input on any failure.</summary>
    public static string EncryptSimple(string encrypt_key, string str)
    {
        try
        {
            using var des = CreateDes(encrypt_key);
            return Convert.ToBase64String(des.EncryptCbc(Encoding.Unicode.GetBytes(str), des.IV));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return str;
        }
    }

    public static string DecryptSimple(string encrypt_key, string str)
    {
        try
        {
            using var des = CreateDes(encrypt_key);
            return Encoding.Unicode.GetString(des.DecryptCbc(Convert.FromBase64String(str), des.IV));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or FormatException)
        {
            return str;
        }
    }

    public static string EncodeBase64(Encoding encode, string source)
    {
        try
        {
            return Convert.ToBase64String(encode.GetBytes(source));
        }
        catch (ArgumentException)
        {
            return source;
        }
    }

    /// <summary>Text that is not base64 fails with the decoder's error; a text decoding failure gives the input back.</summary>
    public static string DecodeBase64(Encoding encode, string result)
    {
        var bytes = Convert.FromBase64String(result);
        try
        {
            return encode.GetString(bytes);
        }
        catch (ArgumentException)
        {
            return result;
        }
    }

    public static string Encrypt(string content, Encoding encoding, string encrypt_key) =>
        EncodeBase64(encoding, EncryptSimple(encrypt_key, FromUnicodeToAscii(content)));

    public static string Decrypt(string content, Encoding encoding, string encrypt_key) =>
        FromAsciiToUnicode(DecryptSimple(encrypt_key, DecodeBase64(encoding, content)));

    public static byte[] EncryptByte(string content) => EncryptByte(content, _encoding, _encrypt_key);

    public static byte[] EncryptByte(string content, Encoding encoding, string encrypt_key) =>
        encoding.GetBytes(Encrypt(content, encoding, encrypt_key));

    public static string DecryptByte(byte[] bytes) => DecryptByte(bytes, _encoding, _encrypt_key);

    public static string DecryptByte(byte[] bytes, Encoding encoding, string encrypt_key) =>
        Decrypt(encoding.GetString(bytes), encoding, encrypt_key);

    /// <summary>Logs each form of the text and its way back, with a fixed test key.</summary>
    public static void Test(string content)
    {
        Util.LogError("加密前" + content);
        var hex = FromUnicodeToAscii(content);
        Util.LogError("加密后：" + hex);
        Util.LogError("解密后：" + FromAsciiToUnicode(hex));
        var des = EncryptSimple(TEST_KEY, content);
        Util.LogError("加密后：" + des);
        Util.LogError("解密后：" + DecryptSimple(TEST_KEY, des));
        var base64 = EncodeBase64(Encoding.UTF8, content);
        Util.LogError("加密后：" + base64);
        Util.LogError("解密后：" + DecodeBase64(Encoding.UTF8, base64));
    }

    // The stored values this reads were written with DES by earlier clients; the cipher stays for them.
#pragma warning disable CA5351
    static DES CreateDes(string key)
    {
        var des = DES.Create();
        var bytes = Encoding.Unicode.GetBytes(key);
        des.Key = bytes;
        des.IV = bytes;
        return des;
    }
}
