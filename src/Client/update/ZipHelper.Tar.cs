using System.Formats.Tar;

namespace Client;

public static partial class ZipHelper
{
    /// <summary>Name of the one entry <see cref="TarCompress"/> writes.</summary>
    public const string TAR_ENTRY_NAME = "data";

    /// <summary>A tar stream holding the bytes as one file entry; when isClearData the input is zero-filled afterwards.</summary>
    public static byte[] TarCompress(byte[] data, bool isClearData)
    {
        var output = new MemoryStream();
        using (var writer = new TarWriter(output, TarEntryFormat.Pax, true))
        {
            writer.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, TAR_ENTRY_NAME) { DataStream = new MemoryStream(data, false) });
        }
        if (isClearData) Array.Clear(data);
        return output.ToArray();
    }

    /// <summary>
    /// The bytes of the first file entry of a tar stream; when isClearData the input is zero-filled
    /// afterwards. A damaged stream fails with <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] TarDeCompress(byte[] data, bool isClearData)
    {
        byte[]? result = null;
        ReadTar(data, reader =>
        {
            for (var entry = reader.GetNextEntry(); entry != null && result == null; entry = reader.GetNextEntry())
            {
                if (IsFile(entry)) result = ReadAll(entry.DataStream ?? Stream.Null, "tar entry " + entry.Name);
            }
        });
        if (isClearData) Array.Clear(data);
        return result ?? throw new InvalidDataException("tar stream holds no file entry");
    }

    /// <summary>
    /// Runs a read over a tar stream. The tar reader's failures on damaged headers (format, end of
    /// stream, and the range and overflow errors some numeric fields cause) become <see cref="InvalidDataException"/>.
    /// </summary>
    static void ReadTar(byte[] data, Action<TarReader> read)
    {
        CheckSizes(data);
        try
        {
            using var reader = new TarReader(new MemoryStream(data, false));
            read(reader);
        }
        catch (Exception e) when (e is FormatException or IOException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException("tar stream is truncated or damaged: " + e.Message, e);
        }
    }

    /// <summary>
    /// Extracts the files and folders of a tar stream under <paramref name="targetDir"/>. Every entry is
    /// checked before anything is written: a name that is rooted or leaves the folder, a link, or a
    /// file whose place is taken by a folder (or a folder whose place is taken by a file, in the archive
    /// or on disk) refuses the whole archive (logged, false, nothing written). Each file is written to a
    /// temporary name and then moved into place.
    /// </summary>
    public static bool TarExtract(byte[] data, string targetDir)
    {
        var root = Path.GetFullPath(targetDir);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var dirs = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            bool accepted = true;
            ReadTar(data, reader => accepted = ReadEntries(reader, root, files, dirs));
            if (!accepted) return false;
        }
        catch (InvalidDataException e)
        {
            Util.LogError("tar 数据损坏:" + e.Message);
            return false;
        }
        if (FindClash(root, files.Keys, dirs) is { } clash)
        {
            Util.LogError("tar 条目被拒绝:" + clash);
            return false;
        }
        try
        {
            foreach (var dir in dirs) Directory.CreateDirectory(dir);
            foreach (var (path, bytes) in files) AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("tar 写入失败:" + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Walks the 512-byte headers and checks that every entry's size fits in the bytes after it. The
    /// tar reader reads metadata entries (extended attributes, long names) whole into memory, so an
    /// unchecked size field in a few bytes of input could make it allocate gigabytes.
    /// </summary>
    static void CheckSizes(byte[] data)
    {
        const int Block = 512;
        for (long pos = 0; pos + Block <= data.Length;)
        {
            var header = data.AsSpan((int)pos, Block);
            if (!header.ContainsAnyExcept((byte)0)) return; // the end-of-archive blocks
            long size = SizeField(header.Slice(124, 12));
            long left = data.Length - pos - Block;
            if (size < 0 || size > left) throw new InvalidDataException($"tar entry at {pos} claims {size} bytes, {left} left");
            pos += Block + (size + Block - 1) / Block * Block;
        }
    }

    /// <summary>The size field: octal digits, or base-256 when the first byte has its top bit; -1 when it is neither.</summary>
    static long SizeField(ReadOnlySpan<byte> field)
    {
        long value = 0;
        if ((field[0] & 0x80) != 0)
        {
            if (field[0] != 0x80) return -1; // negative, or more than 63 bits
            foreach (var b in field[1..])
            {
                if (value > (long.MaxValue >> 8)) return -1;
                value = (value << 8) | b;
            }
            return value;
        }
        foreach (var b in field)
        {
            if (b is 0 or (byte)' ') { if (value > 0 || b == 0) break; continue; }
            if (b is < (byte)'0' or > (byte)'7') return -1;
            value = value * 8 + (b - '0');
        }
        return value;
    }

    static bool ReadEntries(TarReader reader, string root, Dictionary<string, byte[]> files, HashSet<string> dirs)
    {
        for (var entry = reader.GetNextEntry(); entry != null; entry = reader.GetNextEntry())
        {
            if (entry.EntryType == TarEntryType.GlobalExtendedAttributes) continue;
            var target = EntryTarget(root, entry.Name);
            if (target == root && entry.EntryType == TarEntryType.Directory) continue;
            if (target == null || target == root || !(IsFile(entry) || entry.EntryType == TarEntryType.Directory))
            {
                Util.LogError("tar 条目被拒绝:" + entry.Name + " (" + entry.EntryType + ")");
                return false;
            }
            if (IsFile(entry)) files[target] = ReadAll(entry.DataStream ?? Stream.Null, "tar entry " + entry.Name);
            else dirs.Add(target);
        }
        return true;
    }

    /// <summary>
    /// Why the planned writes cannot all happen, or null: a file that is also a folder, or a place
    /// under root that has to be a folder but is a file (planned or on disk), or a file whose place
    /// on disk is a folder.
    /// </summary>
    static string? FindClash(string root, IEnumerable<string> files, IEnumerable<string> dirs)
    {
        var fileSet = files.ToHashSet(StringComparer.Ordinal);
        foreach (var path in fileSet.Concat(dirs))
        {
            bool isFile = fileSet.Contains(path);
            if (isFile ? dirs.Contains(path) || Directory.Exists(path) : File.Exists(path)) return path + " is both a file and a folder";
            for (var parent = Path.GetDirectoryName(path); parent != null && parent.Length > root.Length; parent = Path.GetDirectoryName(parent))
            {
                if (fileSet.Contains(parent) || File.Exists(parent)) return path + " lies under " + parent + ", which is a file";
            }
        }
        return null;
    }

    static bool IsFile(TarEntry entry) => entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile;

    /// <summary>The full path of an entry under root, or null when the name is rooted or escapes it.</summary>
    static string? EntryTarget(string root, string name)
    {
        var normalised = name.Replace('\\', '/');
        if (normalised.Length == 0 || Path.IsPathRooted(normalised) || normalised.StartsWith('/') || normalised.Contains(':')) return null;
        var full = Path.GetFullPath(Path.Combine(root, normalised));
        var relative = Path.GetRelativePath(root, full);
        if (relative == ".") return root;
        if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative)) return null;
        return full;
    }
}
