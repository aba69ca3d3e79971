using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.BZip2;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip.Compression;

namespace Client;

/// <summary>
/// gzip and bzip2 files as their tools read them: one member or stream after another (`cat a.gz b.gz`,
/// the streams parallel compressors write), all of them together within <see cref="MaxOutputBytes"/>.
/// </summary>
public static partial class ZipHelper
{
    /// <summary>
    /// The contents of a gzip file: every member in turn, each checked against its CRC-32 and length.
    /// Zero bytes after the last member are padding and skipped, as gzip does. Any other byte after it,
    /// and a truncated or damaged member, fail with <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] UnGZip(byte[] byteArray)
    {
        var output = new MemoryStream();
        var inflater = new Inflater(noHeader: true);
        var buffer = new byte[BUFFER_LENGTH];
        int at = 0;
        for (int member = 1; member == 1 || at < byteArray.Length; member++)
        {
            var rest = byteArray.AsSpan(at);
            if (member > 1 && !rest.ContainsAnyExcept((byte)0)) break;
            if (member > 1 && !rest.StartsWith((ReadOnlySpan<byte>)[0x1f, 0x8b]))
                throw new InvalidDataException($"gzip data ends at byte {at}, but {rest.Length} bytes follow that are neither a gzip member nor zero padding");
            at = InflateMember(byteArray, at, $"gzip member {member} at byte {at}", inflater, output, buffer);
        }
        return output.ToArray();
    }

    /// <summary>Inflates the gzip member that starts at <paramref name="at"/> onto output; returns where the next one starts.</summary>
    static int InflateMember(byte[] data, int at, string member, Inflater inflater, MemoryStream output, byte[] buffer)
    {
        int body = MemberBody(data, at, member);
        long start = output.Length;
        var crc = new Crc32();
        inflater.Reset();
        inflater.SetInput(data, body, data.Length - body);
        Guarded(member, () =>
        {
            while (!inflater.IsFinished)
            {
                int n = inflater.Inflate(buffer);
                if (n == 0 && !inflater.IsFinished) throw new InvalidDataException($"{member} is truncated");
                Append(output, buffer, n, MaxOutputBytes, "gzip");
                crc.Update(new ArraySegment<byte>(buffer, 0, n));
            }
        });
        int trailer = data.Length - inflater.RemainingInput;
        if (data.Length - trailer < 8) throw new InvalidDataException($"{member} is truncated in its trailer");
        if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(trailer)) != (uint)crc.Value
            || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(trailer + 4)) != unchecked((uint)(output.Length - start)))
            throw new InvalidDataException($"{member} is damaged (its length or CRC-32 does not match its contents)");
        return trailer + 8;
    }

    /// <summary>Where the deflate data of a member begins: after its header (RFC 1952) and the optional fields its flags announce.</summary>
    static int MemberBody(byte[] data, int at, string member)
    {
        const byte HeaderCrc = 2, Extra = 4, Name = 8, Comment = 16;
        var header = data.AsSpan(at);
        if (header.Length < 10 || header[0] != 0x1f || header[1] != 0x8b) throw new InvalidDataException($"{member} is not a gzip member");
        if (header[2] != 8) throw new InvalidDataException($"{member} uses compression method {header[2]}, which is not deflate");
        byte flags = header[3];
        if ((flags & 0xe0) != 0) throw new InvalidDataException($"{member} has reserved flags 0x{flags:x2}");
        int end = 10;
        if ((flags & Extra) != 0) end = end + 2 > header.Length ? -1 : end + 2 + BinaryPrimitives.ReadUInt16LittleEndian(header[end..]);
        if ((flags & Name) != 0) end = AfterZero(header, end);
        if ((flags & Comment) != 0) end = AfterZero(header, end);
        if ((flags & HeaderCrc) != 0 && end >= 0)
        {
            if (end + 2 > header.Length) end = -1;
            else
            {
                var crc = new Crc32();
                crc.Update(new ArraySegment<byte>(data, at, end));
                if (BinaryPrimitives.ReadUInt16LittleEndian(header[end..]) != (ushort)crc.Value) throw new InvalidDataException($"{member} has a damaged header (header CRC mismatch)");
                end += 2;
            }
        }
        if (end < 0 || end > header.Length) throw new InvalidDataException($"{member} is truncated in its header");
        return at + end;
    }

    /// <summary>The place after the zero that ends the text starting at from, or -1 (also when from already is).</summary>
    static int AfterZero(ReadOnlySpan<byte> header, int from)
    {
        if (from < 0 || from > header.Length) return -1;
        int zero = header[from..].IndexOf((byte)0);
        return zero < 0 ? -1 : from + zero + 1;
    }

    /// <summary>
    /// The contents of a bzip2 file, byte for byte: every stream in turn. Each stream after the first
    /// counts at least its block size against <see cref="MaxOutputBytes"/> (its decoder needs five times
    /// that in memory, whatever the stream holds), so many tiny streams meet the cap as soon as large
    /// ones would. Bytes after the last stream (which bzip2 warns about) and a truncated or damaged stream
    /// fail with <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] UnBZip(byte[] data)
    {
        long cap = MaxOutputBytes, unfilled = 0; // the block sizes that streams after the first counted but did not fill
        var input = new MemoryStream(data, false);
        var output = new MemoryStream();
        for (int stream = 1; stream == 1 || input.Position < data.Length; stream++)
        {
            int at = (int)input.Position;
            var rest = data.AsSpan(at);
            long block = 0;
            if (stream > 1)
            {
                if (!rest.StartsWith("BZh"u8)) throw new InvalidDataException($"bzip2 data ends at byte {at}, but {rest.Length} bytes follow that are not a bzip2 stream");
                block = rest.Length > 3 && rest[3] is >= (byte)'1' and <= (byte)'9' ? (rest[3] - '0') * 100_000L : 0;
                if (output.Length + unfilled + block > cap) throw new InvalidDataException($"bzip2 streams expand past the cap of {cap} bytes (each counts at least its block of {block} bytes)");
            }
            long before = output.Length;
            Guarded($"bzip2 stream {stream} at byte {at}", () => ReadInto(new BZip2InputStream(input) { IsStreamOwner = false }, output, cap - unfilled, "bzip2"));
            unfilled += Math.Max(0, block - (output.Length - before));
        }
        return output.ToArray();
    }
}
