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

    /// <summary>The bytes of the first file entry of a tar stream; when isClearData the input is zero-filled afterwards.</summary>
    public static byte[] TarDeCompress(byte[] data, bool isClearData)
    {
        byte[]? result = null;
        try
        {
            using var reader = new TarReader(new MemoryStream(data, false));
            for (var entry = reader.GetNextEntry(); entry != null && result == null; entry = reader.GetNextEntry())
            {
                if (IsFile(entry)) result = ReadAll(entry.DataStream ?? Stream.Null);
            }
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException)
        {
            throw new InvalidDataException("tar stream is truncated or damaged: " + e.Message, e);
        }
        if (isClearData) Array.Clear(data);
        return result ?? throw new InvalidDataException("tar stream holds no file entry");
    }

    /// <summary>
    /// Extracts the files and folders of a tar stream under <paramref name="targetDir"/>. Every entry is
    /// checked before anything is written: a name that is rooted or leaves the folder, or a link, refuses
    /// the whole archive (logged, false, nothing written). Each file is written to a temporary name and
    /// then moved into place.
    /// </summary>
    public static bool TarExtract(byte[] data, string targetDir)
    {
        var root = Path.GetFullPath(targetDir);
        var files = new List<(string Path, byte[] Bytes)>();
        var dirs = new List<string>();
        try
        {
            if (!ReadEntries(data, root, files, dirs)) return false;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or EndOfStreamException)
        {
            Util.LogError("tar 数据损坏:" + e.Message);
            return false;
        }
        foreach (var dir in dirs) Directory.CreateDirectory(dir);
        foreach (var (path, bytes) in files) AtomicFile.WriteAllBytes(path, bytes);
        return true;
    }

    static bool ReadEntries(byte[] data, string root, List<(string Path, byte[] Bytes)> files, List<string> dirs)
    {
        using (var reader = new TarReader(new MemoryStream(data, false)))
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
                if (IsFile(entry)) files.Add((target, ReadAll(entry.DataStream ?? Stream.Null)));
                else dirs.Add(target);
            }
        }
        return true;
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
