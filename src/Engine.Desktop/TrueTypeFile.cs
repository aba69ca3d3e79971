using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// The little the rasteriser needs from a TrueType or OpenType file: its vertical metrics and, for a
/// collection (.ttc), the first face as a file of its own.
/// </summary>
internal static class TrueTypeFile
{
    /// <summary>
    /// The bytes of the first face. A collection is turned into a plain font file by putting the
    /// face's table directory at the start; table offsets in a collection count from the file start,
    /// so the tables themselves stay where they are.
    /// </summary>
    public static byte[] FirstFace(byte[] file)
    {
        if (!IsCollection(file)) return file;
        long face = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
        if (face + 12 > file.Length) throw new InvalidDataException("font collection points past its end");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)face + 4));
        int dirLength = 12 + 16 * tables;
        if (face + dirLength > file.Length) throw new InvalidDataException("font collection directory is cut short");
        var copy = (byte[])file.Clone();
        Array.Copy(file, (int)face, copy, 0, dirLength);
        return copy;
    }

    /// <summary>Whether the file is a collection of faces (starts with "ttcf").</summary>
    public static bool IsCollection(ReadOnlySpan<byte> file) => file.Length >= 16 && BinaryPrimitives.ReadUInt32BigEndian(file) == 0x74746366;

    /// <summary>Ascender, descender (negative) and line gap in font units from the "hhea" table.</summary>
    public static (int Ascender, int Descender, int LineGap) VerticalMetrics(ReadOnlySpan<byte> face)
    {
        long hhea = FindTable(face, "hhea");
        if (hhea < 0 || hhea + 10 > face.Length) throw new InvalidDataException("font has no hhea table");
        var s = face[(int)hhea..];
        return (BinaryPrimitives.ReadInt16BigEndian(s[4..]), BinaryPrimitives.ReadInt16BigEndian(s[6..]),
            BinaryPrimitives.ReadInt16BigEndian(s[8..]));
    }

    static long FindTable(ReadOnlySpan<byte> face, string tag)
    {
        if (face.Length < 12) return -1;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        uint want = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > face.Length) return -1;
            if (BinaryPrimitives.ReadUInt32BigEndian(face[rec..]) == want)
                return BinaryPrimitives.ReadUInt32BigEndian(face[(rec + 8)..]);
        }
        return -1;
    }
}
