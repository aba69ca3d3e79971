using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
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

    public static byte[] Encrypt(byte[] data, byte[] key) => data.Length == 0 ? data : Encrypt(data.AsSpan(), key);

    public static byte[] Encrypt(string data, byte[] key) => Encrypt(Encoding.UTF8.GetBytes(data), key);
    public static byte[] Encrypt(byte[] data, string key) => data.Length == 0 ? data : Encrypt(data, KeyBytes(key, stackalloc byte[KeyStackLimit]));
    public static byte[] Encrypt(string data, string key) => Encrypt(Encoding.UTF8.GetBytes(data), Encoding.UTF8.GetBytes(key));

    /// <summary>The plaintext, or null when the length word does not fit the data (wrong key, damage).</summary>
    public static byte[]? Decrypt(byte[] data, byte[] key) => data.Length == 0 ? data : Decrypt(data.AsSpan(), key);

    public static byte[]? Decrypt(string data, byte[] key) => Decrypt(Encoding.UTF8.GetBytes(data), key);
    public static byte[]? Decrypt(byte[] data, string key) => data.Length == 0 ? data : Decrypt(data, KeyBytes(key, stackalloc byte[KeyStackLimit]));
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

    /// <summary>
    /// The ciphertext of data in one new array: the bytes are copied into it once, read as whole
    /// little-endian words and enciphered where they lie.
    /// </summary>
    internal static byte[] Encrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (data.IsEmpty) return [];
        int n = (data.Length + 3) >> 2;
        var output = GC.AllocateUninitializedArray<byte>((n + 1) << 2);
        data.CopyTo(output);
        output.AsSpan(data.Length).Clear();
        var words = MemoryMarshal.Cast<byte, uint>(output.AsSpan());
        words[n] = (uint)data.Length;
        FromLittleEndian(words);
        EncryptWords(words, KeyWords(key, stackalloc uint[4]));
        FromLittleEndian(words);
        return output;
    }

    /// <summary>
    /// The plaintext of data, or null when the length word does not fit (wrong key, damage). The
    /// rounds run over a pooled working copy; the one array made is the plaintext itself.
    /// </summary>
    internal static byte[]? Decrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        if (data.IsEmpty) return [];
        int n = (data.Length + 3) >> 2;
        var rented = ArrayPool<byte>.Shared.Rent(n << 2);
        try
        {
            var work = rented.AsSpan(0, n << 2);
            data.CopyTo(work);
            work[data.Length..].Clear();
            var words = MemoryMarshal.Cast<byte, uint>(work);
            FromLittleEndian(words);
            DecryptWords(words, KeyWords(key, stackalloc uint[4]));
            long max = (long)(n - 1) << 2, length = words[^1];
            if (length < max - 3 || length > max) return null;
            FromLittleEndian(words);
            return work[..(int)length].ToArray();
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    /// <summary>Stack room for a key's UTF-8 bytes; longer keys are cut to 16 bytes anyway.</summary>
    internal const int KeyStackLimit = 64;

    /// <summary>The UTF-8 bytes of a key in the given room when they fit, else in a new array.</summary>
    internal static ReadOnlySpan<byte> KeyBytes(string key, Span<byte> room) =>
        Encoding.UTF8.TryGetBytes(key, room, out int written) ? room[..written] : Encoding.UTF8.GetBytes(key);

    /// <summary>The first 16 bytes of a key as four little-endian words, zero-padded.</summary>
    static ReadOnlySpan<uint> KeyWords(ReadOnlySpan<byte> key, Span<uint> words)
    {
        words.Clear();
        key[..Math.Min(key.Length, 16)].CopyTo(MemoryMarshal.AsBytes(words));
        FromLittleEndian(words);
        return words;
    }

    /// <summary>Turns little-endian words read in place into numbers, and back (nothing to do on little-endian machines).</summary>
    static void FromLittleEndian(Span<uint> words)
    {
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(words, words);
    }

    static void EncryptWords(Span<uint> v, ReadOnlySpan<uint> k)
    {
        int n = v.Length - 1;
        if (n < 1) return;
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
    }

    /// <summary>The decipher rounds over words in place (internal so the benchmarks can time them alone).</summary>
    internal static void DecryptWords(Span<uint> v, ReadOnlySpan<uint> k)
    {
        int n = v.Length - 1;
        if (n < 1) return;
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
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static uint Mix(uint sum, uint y, uint z, uint k) =>
        unchecked((((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k ^ z)));
}
