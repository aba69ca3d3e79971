using System.Buffers.Binary;
using System.IO.Compression;
using ICSharpCode.SharpZipLib.BZip2;
using ICSharpCode.SharpZipLib.Checksum;

namespace Client;

/// <summary>
/// Byte conversions of the update flow and the Lua host: gzip, zlib, bzip2 and tar, and the
/// protection of script chunks (gzip, then XXTEA under the Lua key). Damaged or truncated streams
/// fail with <see cref="InvalidDataException"/>.
/// </summary>
public static partial class ZipHelper
{
    public const int BUFFER_LENGTH = 2048;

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
        byte[] output;
        using (var gz = new GZipStream(new MemoryStream(byteArray), CompressionMode.Decompress)) output = ReadAll(gz);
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
        byte[] output;
        using (var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress)) output = ReadAll(z);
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
    public static byte[] UnBZip(byte[] data)
    {
        try
        {
            using var bz = new BZip2InputStream(new MemoryStream(data));
            return ReadAll(bz);
        }
        catch (BZip2Exception e)
        {
            throw new InvalidDataException("bzip2 stream is damaged: " + e.Message, e);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("bzip2 stream is truncated", e);
        }
    }

    static byte[] ReadAll(Stream s)
    {
        var output = new MemoryStream();
        s.CopyTo(output, BUFFER_LENGTH);
        return output.ToArray();
    }
}
