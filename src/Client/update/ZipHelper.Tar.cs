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
    /// The bytes of the first file entry of a tar stream (a sparse file's holes as zeros); when isClearData
    /// the input is zero-filled afterwards. A damaged stream, or a file past <see cref="MaxOutputBytes"/>,
    /// fails with <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] TarDeCompress(byte[] data, bool isClearData)
    {
        var file = TarArchive.Read(data).FirstOrDefault(e => e.Kind == TarKind.File)
            ?? throw new InvalidDataException("tar stream holds no file entry");
        if (file.Size > Math.Min(MaxOutputBytes, Array.MaxLength)) throw new InvalidDataException($"tar entry '{file.Name}' of {file.Size} bytes is past the cap of {MaxOutputBytes} bytes");
        var result = file.Contents(data);
        if (isClearData) Array.Clear(data);
        return result;
    }

    /// <summary>
    /// Extracts the files and folders of a tar stream under <paramref name="targetDir"/>, sparse files
    /// with their holes. Every entry is checked before anything is written: a name that is rooted or
    /// leaves the folder, a link, a file whose place is taken by a folder (or a folder whose place is
    /// taken by a file, in the archive or on disk), or files past <see cref="MaxOutputBytes"/> together
    /// refuse the whole archive (logged, false, nothing written). Each file is written to a temporary
    /// name and then moved into place.
    /// </summary>
    public static bool TarExtract(byte[] data, string targetDir)
    {
        var root = Path.GetFullPath(targetDir);
        List<TarItem> items;
        try
        {
            items = TarArchive.Read(data);
        }
        catch (InvalidDataException e)
        {
            Util.LogError("tar 数据损坏:" + e.Message);
            return false;
        }
        var files = new Dictionary<string, TarItem>(StringComparer.Ordinal);
        var dirs = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var item in items)
        {
            var target = EntryTarget(root, item.Name);
            if (target == root && item.Kind == TarKind.Directory) continue;
            total += item.Size;
            string? refusal = target == null || target == root ? "leaves the target folder"
                : item.Kind is not (TarKind.File or TarKind.Directory) ? "is not extracted"
                : total > MaxOutputBytes ? $"takes the files past the cap of {MaxOutputBytes} bytes"
                : null;
            if (refusal != null)
            {
                Util.LogError($"tar 条目被拒绝:{item.Name} ({item.Describe()}) {refusal}");
                return false;
            }
            if (item.Kind == TarKind.File) files[target!] = item;
            else dirs.Add(target!);
        }
        if (FindClash(root, files.Keys, dirs) is { } clash)
        {
            Util.LogError("tar 条目被拒绝:" + clash);
            return false;
        }
        try
        {
            foreach (var dir in dirs) Directory.CreateDirectory(dir);
            foreach (var (path, item) in files) AtomicFile.Write(path, file => item.WriteTo(file, data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogError("tar 写入失败:" + e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Why the planned writes cannot all happen, or null: a file that is also a folder, a place under
    /// root that has to be a folder but is a file (planned or on disk) or a link on disk (which would
    /// lead the writes elsewhere), or a file whose place on disk is a folder.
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
                if (new DirectoryInfo(parent).LinkTarget is { } link) return path + " lies under " + parent + ", which is a link to " + link;
            }
        }
        return null;
    }

    /// <summary>The full path of an entry under root, or null when the name is rooted or escapes it.</summary>
    static string? EntryTarget(string root, string name)
    {
        var normalised = name.Replace('\\', '/');
        if (normalised.Length == 0 || Path.IsPathRooted(normalised) || normalised.StartsWith('/') || normalised.Contains(':') || normalised.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(root, normalised));
        var relative = Path.GetRelativePath(root, full);
        if (relative == ".") return root;
        if (relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative)) return null;
        return full;
    }
}
