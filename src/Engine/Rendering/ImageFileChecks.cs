using System.Buffers.Binary;
using System.IO.Hashing;

namespace Engine.Rendering;

/// <summary>
/// What <see cref="ImageDecoder"/> checks of a file before decoding its pixels, since the pixel decoder
/// trusts it: that it is a PNG or a JPEG; that every PNG chunk up to IEND is whole and matches its
/// CRC-32; that a JPEG reaches its end marker after its first scan and holds at least one bit for
/// each 8x8 block of the size its frame header claims.
/// </summary>
static class ImageFileChecks
{
    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The size a PNG or JPEG file's header gives; throws <see cref="ImageFormatException"/> for anything else or a damaged one.</summary>
    public static (long Width, long Height) Check(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[..8].SequenceEqual(PngSignature))
        {
            CheckPngChunks(d);
            if (!d[12..16].SequenceEqual("IHDR"u8)) throw new ImageFormatException("the first chunk is not IHDR");
            return (BinaryPrimitives.ReadUInt32BigEndian(d[16..]), BinaryPrimitives.ReadUInt32BigEndian(d[20..]));
        }
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF)
        {
            var (scan, width, height) = FirstScan(d);
            if (d[scan..].LastIndexOf([(byte)0xFF, (byte)0xD9]) < 0) throw CutShort();
            if (width * height > 8L * 64 * d.Length) // every 8x8 block costs a bit or more
                throw new ImageFormatException($"{d.Length} bytes are too little data for {width}x{height} pixels");
            return (width, height);
        }
        throw new ImageFormatException("neither PNG nor JPEG");
    }

    static void CheckPngChunks(ReadOnlySpan<byte> d)
    {
        int at = PngSignature.Length;
        while (true)
        {
            if (d.Length - at < 12) throw CutShort();
            uint length = BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
            if (length > d.Length - at - 12) throw CutShort();
            var chunk = d.Slice(at + 4, 4 + (int)length);
            var type = chunk[..4];
            foreach (var b in type)
                if (!char.IsAsciiLetter((char)b)) throw new ImageFormatException($"no chunk name at byte {at + 4} ({Convert.ToHexString(type)})");
            var name = System.Text.Encoding.ASCII.GetString(type);
            if (Crc32.HashToUInt32(chunk) != BinaryPrimitives.ReadUInt32BigEndian(d[(at + 8 + (int)length)..]))
                throw new ImageFormatException($"chunk {name} at byte {at} fails its checksum");
            if (name == "IEND") return;
            // a chunk whose name starts with a capital is one a decoder must understand
            if (char.IsAsciiLetterUpper(name[0]) && name is not ("IHDR" or "PLTE" or "IDAT"))
                throw new ImageFormatException($"unknown critical chunk {name} at byte {at}");
            at += 12 + (int)length;
        }
    }

    /// <summary>
    /// Where the data of the first scan starts, and the size the frame header before it gives: the
    /// segments up to the scan are walked by their lengths.
    /// </summary>
    static (int Scan, long Width, long Height) FirstScan(ReadOnlySpan<byte> d)
    {
        int at = 2;
        long width = -1, height = -1;
        while (d.Length - at >= 4)
        {
            byte marker = d[at + 1];
            if (d[at] != 0xFF) throw new ImageFormatException($"no JPEG marker at byte {at}");
            if (marker == 0xFF) { at++; continue; } // fill byte
            int end = at + 2 + BinaryPrimitives.ReadUInt16BigEndian(d[(at + 2)..]);
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame && width < 0 && d.Length - at >= 9)
                (height, width) = (BinaryPrimitives.ReadUInt16BigEndian(d[(at + 5)..]), BinaryPrimitives.ReadUInt16BigEndian(d[(at + 7)..]));
            if (marker == 0xDA)
                return width < 0 ? throw new ImageFormatException("no frame header before the first scan") : (Math.Min(end, d.Length), width, height);
            at = end;
        }
        throw CutShort();
    }

    static ImageFormatException CutShort() => new("the file is cut short");
}
