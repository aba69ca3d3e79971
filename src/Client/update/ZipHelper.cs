using System.Buffers.Binary;
using System.IO.Compression;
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
    /// Most bytes one decompression may produce; a stream that expands further fails when it crosses
    /// the cap, so a small hostile input cannot make the client allocate without bound.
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

    /// <summary>The contents of a one-member gzip stream, checked against its length and CRC-32 trailer.</summary>
    public static byte[] UnGZip(byte[] byteArray)
    {
        if (byteArray.Length < 18) throw new InvalidDataException("gzip stream is truncated");
        var output = Inflate("gzip", () => new GZipStream(new MemoryStream(byteArray), CompressionMode.Decompress));
        var trailer = byteArray.AsSpan(byteArray.Length - 8);
        var crc = new Crc32();
        crc.Update(new ArraySegment<byte>(output));
        if (BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != unchecked((uint)output.Length)
            || BinaryPrimitives.ReadUInt32LittleEndian(trailer) != (uint)crc.Value)
            throw new InvalidDataException("gzip stream is truncated or damaged (length or CRC-32 mismatch)");
        return output;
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
        var output = Inflate("zlib", () => new ZLibStream(new MemoryStream(data), CompressionMode.Decompress));
        var adler = new Adler32();
        adler.Update(new ArraySegment<byte>(output));
        if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(data.Length - 4)) != (uint)adler.Value) throw new InvalidDataException("zlib stream is truncated or damaged (Adler-32 mismatch)");
        if (isClearData) Array.Clear(data);
        return output;
    }

    public static byte[] BZip(byte[] data)
    {
        var output = new MemoryStream();
        using (var bz = new BZip2OutputStream(output) { IsStreamOwner = false }) bz.Write(data);
        return output.ToArray();
    }

    /// <summary>The contents of a bzip2 stream, byte for byte.</summary>
    public static byte[] UnBZip(byte[] data) => Inflate("bzip2", () => new BZip2InputStream(new MemoryStream(data)));

    /// <summary>
    /// Reads a decompressing stream to its end within the cap. The decompressors' own failures on
    /// damaged input (their exception types, and the index and argument errors the bzip2 decoder lets
    /// and null-reference errors the bzip2 decoder lets through on some bit flips) all become
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    static byte[] Inflate(string format, Func<Stream> open)
    {
        try
        {
            using var stream = open();
            return ReadAll(stream, format);
        }
        catch (Exception e) when (e is IOException or BZip2Exception or IndexOutOfRangeException or ArgumentException or OverflowException or NullReferenceException)
        {
            throw new InvalidDataException($"{format} stream is truncated or damaged: {e.Message}", e);
        }
    }

    /// <summary>The rest of a stream, failing with <see cref="InvalidDataException"/> once it passes <see cref="MaxOutputBytes"/>.</summary>
    static byte[] ReadAll(Stream s, string what)
    {
        long cap = MaxOutputBytes;
        var output = new MemoryStream();
        var buffer = new byte[BUFFER_LENGTH];
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + n > cap) throw new InvalidDataException($"{what} expands past the cap of {cap} bytes");
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }
}
