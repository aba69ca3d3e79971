using System.Text;

namespace Client;

/// <summary>
/// Corrected block TEA over byte arrays: little-endian 32-bit words, the last one zero-padded, a
/// 16-byte key (zero-padded or cut), and the plaintext length carried as one extra word so that
/// deciphering gives back exactly the bytes that went in.
/// </summary>
public static partial class XXTEA
{
    const uint DELTA = 0x9E3779B9;

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        if (data.Length == 0) return data;
        return ToBytes(EncryptWords(ToWords(data, true), ToWords(FixKey(key), false)), false)!;
    }

    public static byte[] Encrypt(string data, byte[] key) => Encrypt(Encoding.UTF8.GetBytes(data), key);
    public static byte[] Encrypt(byte[] data, string key) => Encrypt(data, Encoding.UTF8.GetBytes(key));
    public static byte[] Encrypt(string data, string key) => Encrypt(Encoding.UTF8.GetBytes(data), Encoding.UTF8.GetBytes(key));

    /// <summary>The plaintext, or null when the length word does not fit the data (wrong key, damage).</summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        if (data.Length == 0) return data;
        return ToBytes(DecryptWords(ToWords(data, false), ToWords(FixKey(key), false)), true);
    }

    public static byte[]? Decrypt(string data, byte[] key) => Decrypt(Encoding.UTF8.GetBytes(data), key);
    public static byte[]? Decrypt(byte[] data, string key) => Decrypt(data, Encoding.UTF8.GetBytes(key));
    public static byte[]? Decrypt(string data, string key) => Decrypt(Encoding.UTF8.GetBytes(data), Encoding.UTF8.GetBytes(key));

    public static string EncryptToBase64String(byte[] data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));
    public static string EncryptToBase64String(string data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));
    public static string EncryptToBase64String(byte[] data, string key) => Convert.ToBase64String(Encrypt(data, key));
    public static string EncryptToBase64String(string data, string key) => Convert.ToBase64String(Encrypt(data, key));

    /// <summary>Base64-decode, decipher, decode as UTF-8; null when the decipher gives no result.</summary>
    public static string? DecryptBase64StringToString(string data, byte[] key)
    {
        var plain = Decrypt(Convert.FromBase64String(data), key);
        return plain == null ? null : Encoding.UTF8.GetString(plain);
    }

    public static string? DecryptBase64StringToString(string data, string key) =>
        DecryptBase64StringToString(data, Encoding.UTF8.GetBytes(key));

    static uint[] EncryptWords(uint[] words, uint[] key)
    {
        int n = words.Length - 1;
        if (n < 1) return words;
        Span<uint> v = words;
        ReadOnlySpan<uint> k = key.AsSpan(0, 4);
        uint z = v[n], y, sum = 0;
        for (int q = 6 + 52 / (n + 1); q > 0; q--)
        {
            sum = unchecked(sum + DELTA);
            int e = (int)(sum >> 2) & 3;
            int p;
            for (p = 0; p < n; p++)
            {
                y = v[p + 1];
                z = v[p] = unchecked(v[p] + Mix(sum, y, z, k[(p & 3) ^ e]));
            }
            y = v[0];
            z = v[n] = unchecked(v[n] + Mix(sum, y, z, k[(p & 3) ^ e]));
        }
        return words;
    }

    static uint[] DecryptWords(uint[] words, uint[] key)
    {
        int n = words.Length - 1;
        if (n < 1) return words;
        Span<uint> v = words;
        ReadOnlySpan<uint> k = key.AsSpan(0, 4);
        uint z, y = v[0];
        uint sum = unchecked((uint)(6 + 52 / (n + 1)) * DELTA);
        while (sum != 0)
        {
            int e = (int)(sum >> 2) & 3;
            int p;
            for (p = n; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] = unchecked(v[p] - Mix(sum, y, z, k[(p & 3) ^ e]));
            }
            z = v[n];
            y = v[0] = unchecked(v[0] - Mix(sum, y, z, k[e]));
            sum = unchecked(sum - DELTA);
        }
        return words;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static uint Mix(uint sum, uint y, uint z, uint k) =>
        unchecked((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k ^ z)));

    static byte[] FixKey(byte[] key)
    {
        if (key.Length == 16) return key;
        var fixedKey = new byte[16];
        Array.Copy(key, fixedKey, Math.Min(key.Length, 16));
        return fixedKey;
    }

    static uint[] ToWords(byte[] data, bool includeLength)
    {
        int n = (data.Length + 3) >> 2;
        var result = new uint[includeLength ? n + 1 : n];
        if (includeLength) result[n] = (uint)data.Length;
        for (int i = 0; i < data.Length; i++) result[i >> 2] |= (uint)data[i] << ((i & 3) << 3);
        return result;
    }

    static byte[]? ToBytes(uint[] data, bool includeLength)
    {
        long n = (long)data.Length << 2;
        if (includeLength)
        {
            long m = data[^1];
            n -= 4;
            if (m < n - 3 || m > n) return null;
            n = m;
        }
        var result = new byte[n];
        for (int i = 0; i < n; i++) result[i] = (byte)(data[i >> 2] >> ((i & 3) << 3));
        return result;
    }
}
