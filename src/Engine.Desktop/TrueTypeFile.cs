using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// The layout of a TrueType or OpenType file that the rasteriser needs before any glyph: whether it is
/// a collection of faces (.ttc), one face of it as a file of its own, and where a face's tables are.
/// </summary>
internal static class TrueTypeFile
{
    /// <summary>Whether the file is a collection of faces (starts with "ttcf").</summary>
    public static bool IsCollection(ReadOnlySpan<byte> file) => file.Length >= 16 && BinaryPrimitives.ReadUInt32BigEndian(file) == 0x74746366;

    /// <summary>
    /// The bytes of one face: a plain file is its only face (0); a collection's face becomes a plain
    /// font file by putting the face's table directory at the start. Table offsets in a collection
    /// count from the file start, so the tables themselves stay where they are.
    /// </summary>
    public static byte[] Face(byte[] file, int index)
    {
        if (!IsCollection(file))
        {
            if (index != 0) throw new InvalidDataException($"font has one face, not a face {index}");
            return file;
        }
        long faces = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (index < 0 || index >= faces) throw new InvalidDataException($"font collection has {faces} faces, not a face {index}");
        if (16 + 4L * (index + 1) > file.Length) throw new InvalidDataException("font collection's face list is cut short");
        long face = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * index));
        if (face + 12 > file.Length) throw new InvalidDataException("font collection points past its end");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)face + 4));
        int dirLength = 12 + 16 * tables;
        if (face + dirLength > file.Length) throw new InvalidDataException("font collection directory is cut short");
        var copy = (byte[])file.Clone();
        Array.Copy(file, (int)face, copy, 0, dirLength);
        return copy;
    }

    /// <summary>The offset and length of a face's table, checked to lie inside the face; (-1, 0) when it has none.</summary>
    public static (int Offset, int Length) FindTable(ReadOnlySpan<byte> face, string tag)
    {
        if (face.Length < 12) throw new InvalidDataException("font is too short for a table directory");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        // the loader looks through the whole directory for every table it knows
        if (12 + 16 * tables > face.Length) throw new InvalidDataException("font table directory is cut short");
        uint want = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (BinaryPrimitives.ReadUInt32BigEndian(face[rec..]) != want) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(face[(rec + 8)..]), length = BinaryPrimitives.ReadUInt32BigEndian(face[(rec + 12)..]);
            if (offset + length > face.Length) throw new InvalidDataException($"font table '{tag}' lies past the end of the file");
            return ((int)offset, (int)length);
        }
        return (-1, 0);
    }
}
