using System.Buffers.Binary;
using System.IO.Compression;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.BZip2;
using ICSharpCode.SharpZipLib.Checksum;

namespace Client;

/// <summary>
/// Byte conversions of the update flow and the Lua host: gzip, zlib, bzip2 and tar, and the
/// protection of script chunks (gzip, then XXTEA under the Lua key). Damaged or truncated streams,
/// and streams that expand past <see cref="MaxOutputBytes"/>, fail with <see cref="InvalidDataException"/>
/// and nothing else.
/// </summary>
public static partial class ZipHelper
{
    public const int BUFFER_LENGTH = 2048;

    /// <summary>The cap <see cref="MaxOutputBytes"/> starts with: far above any script chunk, pack or table.</summary>
    public const long DEFAULT_MAX_OUTPUT_BYTES = 64L * 1024 * 1024;

    /// <summary>
    /// Most bytes one decompression may produce (all the members or streams of one file together, all
    /// the files of one tar together); input that expands further fails when it crosses the cap, so a
    /// small hostile input cannot make the client allocate or write without bound.
    /// </summary>
    public static long MaxOutputBytes { get; set; } = DEFAULT_MAX_OUTPUT_BYTES;

    // The framework's compressors write nothing at all for empty input; these are the standard
    // streams of no bytes, so that every output is a stream other tools can read.
    static readonly byte[] emptyGZip = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];
    static readonly byte[] emptyZlib = [0x78, 0xda, 3, 0, 0, 0, 0, 1];

    /// <summary>Script chunk protection: gzip, then XXTEA with the Lua key.</summary>
    public static byte[] Compress(byte[] data) => XXTEA.Encrypt(GZip(data), GameConst.LUA_SECRET_KEY);

    /// <summary>The reverse of <see cref="Compress"/>.</summary>
    public static byte[] Decompress(byte[] data)
    {
        var gz = XXTEA.Decrypt(data, GameConst.LUA_SECRET_KEY)
            ?? throw new InvalidDataException("script chunk does not decipher with the Lua key");
        return UnGZip(gz);
    }

    public static byte[] GZip(byte[] rawData)
    {
        var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, true)) gz.Write(rawData);
        return output.Length == 0 ? (byte[])emptyGZip.Clone() : output.ToArray();
    }

    /// <summary>A zlib stream at the strongest level; when isClearData the input is zero-filled afterwards.</summary>
    public static byte[] Zip(byte[] data, bool isClearData)
    {
        var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, true))
        {
            for (int at = 0; at < data.Length; at += BUFFER_LENGTH) z.Write(data, at, Math.Min(BUFFER_LENGTH, data.Length - at));
        }
        if (isClearData) Array.Clear(data);
        return output.Length == 0 ? (byte[])emptyZlib.Clone() : output.ToArray();
    }

    /// <summary>The contents of a zlib stream, checked against its Adler-32 trailer; when isClearData the input is zero-filled afterwards.</summary>
    public static byte[] UnZip(byte[] data, bool isClearData)
    {
        if (data.Length < 6) throw new InvalidDataException("zlib stream is truncated");
        var output = new MemoryStream();
        Guarded("zlib stream", () => ReadInto(new ZLibStream(new MemoryStream(data), CompressionMode.Decompress), output, MaxOutputBytes, "zlib"));
        var adler = new Adler32();
        adler.Update(new ArraySegment<byte>(output.GetBuffer(), 0, (int)output.Length));
        if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(data.Length - 4)) != (uint)adler.Value) throw new InvalidDataException("zlib stream is truncated or damaged (Adler-32 mismatch)");
        if (isClearData) Array.Clear(data);
        return output.ToArray();
    }

    public static byte[] BZip(byte[] data)
    {
        var output = new MemoryStream();
        using (var bz = new BZip2OutputStream(output) { IsStreamOwner = false }) bz.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// Runs a decoder. The decompressors' own failures on damaged input (their exception types, and the
    /// index, argument and null-reference errors the bzip2 decoder lets through on some bit flips) all
    /// become <see cref="InvalidDataException"/> naming what was read.
    /// </summary>
    static void Guarded(string what, Action decode)
    {
        try
        {
            decode();
        }
        catch (Exception e) when (e is IOException or SharpZipBaseException or IndexOutOfRangeException or ArgumentException or OverflowException or NullReferenceException)
        {
            throw new InvalidDataException($"{what} is truncated or damaged: {e.Message}", e);
        }
    }

    /// <summary>Reads a decompressing stream to its end onto output, failing with <see cref="InvalidDataException"/> once output would pass limit bytes.</summary>
    static void ReadInto(Stream decompressing, MemoryStream output, long limit, string format)
    {
        using var stream = decompressing;
        var buffer = new byte[BUFFER_LENGTH];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) Append(output, buffer, n, limit, format);
    }

    static void Append(MemoryStream output, byte[] buffer, int n, long limit, string format)
    {
        if (output.Length + n > limit) throw new InvalidDataException($"{format} expands past the cap of {MaxOutputBytes} bytes");
        output.Write(buffer, 0, n);
    }
}
