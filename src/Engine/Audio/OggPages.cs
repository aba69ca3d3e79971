using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The pages of an Ogg stream as a decoder takes them: a page counts only when it is whole and its
/// checksum holds; anything else is passed over up to the next capture pattern.
/// </summary>
static class OggPages
{
    static readonly uint[] Table = ChecksumTable();

    /// <summary>The granule position of the last page of the first stream that counts; -1 when none tells one.</summary>
    public static long LastGranule(ReadOnlySpan<byte> d)
    {
        long granule = -1;
        uint? serial = null;
        int pos = 0;
        while (pos + 27 <= d.Length)
        {
            int length = WholePage(d[pos..]);
            if (length == 0)
            {
                int next = d[(pos + 1)..].IndexOf("OggS"u8);
                if (next < 0) break;
                pos += 1 + next;
                continue;
            }
            uint stream = BinaryPrimitives.ReadUInt32LittleEndian(d[(pos + 14)..]);
            serial ??= stream;
            // -1 marks a page on which no packet ends
            long position = BinaryPrimitives.ReadInt64LittleEndian(d[(pos + 6)..]);
            if (stream == serial && position >= 0) granule = position;
            pos += length;
        }
        return granule;
    }

    /// <summary>The length of the page at the start of d when it is whole and its checksum holds, else 0.</summary>
    static int WholePage(ReadOnlySpan<byte> d)
    {
        if (d.Length < 27 || !d[..4].SequenceEqual("OggS"u8) || d[4] != 0) return 0;
        int segments = d[26], length = 27 + segments;
        if (length > d.Length) return 0;
        foreach (byte lacing in d.Slice(27, segments)) length += lacing;
        if (length > d.Length) return 0;
        return Checksum(d[..length]) == BinaryPrimitives.ReadUInt32LittleEndian(d[22..]) ? length : 0;
    }

    /// <summary>CRC-32 of the page with its own checksum field as zeros: polynomial 0x04C11DB7, not reflected, starting from 0.</summary>
    static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
            crc = (crc << 8) ^ Table[(crc >> 24) ^ (i is >= 22 and < 26 ? 0u : page[i])];
        return crc;
    }

    static uint[] ChecksumTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int bit = 0; bit < 8; bit++) r = (r & 0x8000_0000) != 0 ? (r << 1) ^ 0x04C1_1DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
