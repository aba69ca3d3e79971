using System.Security.Cryptography;
using System.Text;

namespace Formats;

/// <summary>
/// AES in CBC mode with PKCS#7 padding. The text forms use the key and IV as their UTF-8 bytes (16,
/// 24 or 32 bytes choose AES-128, -192 or -256); the byte forms always use AES-256 with the key
/// padded with blanks to 32 and the IV to 16. A key or IV of the wrong size is an
/// <see cref="ArgumentException"/>: nothing leaves here unenciphered by mistake.
/// </summary>
public static class AesCrypto
{
    public static bool CheckKey(string? key) =>
        !string.IsNullOrWhiteSpace(key) && Encoding.UTF8.GetByteCount(key) is 16 or 24 or 32;

    public static bool CheckIv(string? iv) =>
        !string.IsNullOrWhiteSpace(iv) && Encoding.UTF8.GetByteCount(iv) == 16;

    /// <summary>Base64 of the ciphertext of the UTF-8 text; null for an empty or blank text.</summary>
    public static string? Encrypt(string? palinData, string key, string iv)
    {
        if (string.IsNullOrWhiteSpace(palinData)) return null;
        var cipher = Cbc(true, Encoding.UTF8.GetBytes(palinData), Encoding.UTF8.GetBytes(Checked(key, iv)), Encoding.UTF8.GetBytes(iv));
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The text of a base64 ciphertext; null for an empty or blank text.</summary>
    public static string? Decrypt(string? encryptedData, string key, string iv)
    {
        if (string.IsNullOrWhiteSpace(encryptedData)) return null;
        var plain = Cbc(false, Convert.FromBase64String(encryptedData), Encoding.UTF8.GetBytes(Checked(key, iv)), Encoding.UTF8.GetBytes(iv));
        return Encoding.UTF8.GetString(plain);
    }

    public static byte[]? Encrypt(byte[]? palinData, string key, string iv)
    {
        if (palinData == null) return null;
        return Cbc(true, palinData, Fit(Checked(key, iv), 32), Fit(iv, 16));
    }

    public static byte[]? Decrypt(byte[]? encryptedData, string key, string iv)
    {
        if (encryptedData == null) return null;
        return Cbc(false, encryptedData, Fit(Checked(key, iv), 32), Fit(iv, 16));
    }

    static string Checked(string key, string iv)
    {
        if (!CheckKey(key)) throw new ArgumentException("AES key must be 16, 24 or 32 bytes", nameof(key));
        if (!CheckIv(iv)) throw new ArgumentException("AES IV must be 16 bytes", nameof(iv));
        return key;
    }

    static byte[] Fit(string text, int size) => Encoding.UTF8.GetBytes(text.PadRight(size))[..size];

    static byte[] Cbc(bool encrypt, byte[] data, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return encrypt ? aes.EncryptCbc(data, iv) : aes.DecryptCbc(data, iv);
    }
}
