using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Addresses of functions inside the loaded native window library that it does not export, read
/// from its ELF symbol table and placed relative to one function it does export. Linux only; null
/// anywhere else, or when the file or a name is not found.
/// </summary>
internal static class NativeSymbols
{
    const string Anchor = "GetWindowHandle";

    public static nint[]? Find(IReadOnlyList<string> names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null || !NativeLibrary.TryLoad(path, out var handle)) return null;
        if (!NativeLibrary.TryGetExport(handle, Anchor, out var anchor)) return null;
        Dictionary<string, ulong> table;
        try { table = ReadSymbols(File.ReadAllBytes(path), names.Append(Anchor).ToHashSet(StringComparer.Ordinal)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or InvalidDataException) { return null; }
        if (!table.TryGetValue(Anchor, out var anchorValue)) return null;
        var result = new nint[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            if (!table.TryGetValue(names[i], out var value)) return null;
            result[i] = (nint)((ulong)anchor - anchorValue + value);
        }
        return result;
    }

    /// <summary>The file of a loaded library whose name starts with the given one, from the process's memory map.</summary>
    static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path).StartsWith(fileName, StringComparison.Ordinal)) return path;
            }
        }
        catch (IOException) { }
        return null;
    }

    /// <summary>The values of the named function symbols of a 64-bit little-endian ELF file's symbol table.</summary>
    static Dictionary<string, ulong> ReadSymbols(byte[] elf, HashSet<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        ReadOnlySpan<byte> f = elf;
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var sections = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var sh = f.Slice(checked(sections + i * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // the symbol table
            var symbols = f.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..])));
            var strSh = f.Slice(checked(sections + (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]) * entrySize), 64);
            var strings = f.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..])));
            for (int at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var sym = symbols.Slice(at, 24);
                if ((sym[4] & 0xf) != 2) continue; // functions only
                var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(sym)..];
                int end = name.IndexOf((byte)0);
                if (end < 0) continue;
                var text = System.Text.Encoding.ASCII.GetString(name[..end]);
                if (wanted.Contains(text)) found[text] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
