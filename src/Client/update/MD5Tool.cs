using System.Security.Cryptography;
using System.Text;

namespace Client;

/// <summary>
/// MD5 digests of bytes and files, digest lists of a folder, and the comparison with a saved list
/// that finds new or changed files. A listed name is the file's path relative to the listed folder,
/// with "/" separators and without the listed ending.
/// </summary>
// The digest lists, version files and the update server speak MD5: it names files, it does not protect them.
#pragma warning disable CA5351
public static class MD5Tool
{
    static readonly UTF8Encoding utf8WithBom = new(true);

    public static string GetByteMD5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The digest of what a stream holds from its position on; the stream is closed.</summary>
    public static string GetStreamMD5(Stream stream)
    {
        using (stream) return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>The digest of a file's bytes; "" (logged) for an empty path or a missing file.</summary>
    public static string GetFileMD5(string file)
    {
        if (string.IsNullOrEmpty(file))
        {
            Util.LogError("文件为空");
            return "";
        }
        if (!File.Exists(file))
        {
            Util.LogError("文件不存在:" + file);
            return "";
        }
        return GetStreamMD5(File.OpenRead(file));
    }

    /// <summary>Name → digest of every file under the folder whose name ends with the pattern.</summary>
    public static Dictionary<string, string> Direct2Dict(string file_root, string search_pattern) =>
        NameAndFile(file_root, search_pattern).ToDictionary(e => e.Key, e => GetFileMD5(e.Value));

    /// <summary>
    /// Name → full path ("/" separators) of every file under the folder, in all subfolders, whose name
    /// ends with the pattern. Two files with the same name fail the listing.
    /// </summary>
    public static Dictionary<string, string> NameAndFile(string file_root, string search_pattern)
    {
        var root = Path.GetFullPath(file_root);
        var result = new Dictionary<string, string>();
        if (!Directory.Exists(root)) return result;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!file.EndsWith(search_pattern, StringComparison.Ordinal)) continue;
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            name = name[..^search_pattern.Length];
            if (!result.TryAdd(name, file.Replace('\\', '/'))) throw new InvalidDataException("two files are listed under the same name: " + name);
        }
        return result;
    }

    /// <summary>
    /// Name → digest of a digest list file; empty when the file does not exist. A byte-order mark, "\r"
    /// and empty lines are ignored; each line splits at its first "="; a line without "=" is logged and skipped.
    /// </summary>
    public static Dictionary<string, string> ReadFile2Dict(string read_file)
    {
        var result = new Dictionary<string, string>();
        if (!File.Exists(read_file)) return result;
        var text = File.ReadAllText(read_file, Encoding.UTF8).TrimStart('\uFEFF');
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            int at = line.IndexOf('=');
            if (at < 0)
            {
                Util.LogError("摘要列表行无效:" + read_file + " : " + line);
                continue;
            }
            result[line[(at + 1)..]] = line[..at];
        }
        return result;
    }

    /// <summary>Name → full path of the files that are missing from the saved list or whose digest differs from it.</summary>
    public static Dictionary<string, string> GetNewFiles(string directory, string md5file, string search_pattern)
    {
        var files = NameAndFile(directory, search_pattern);
        var saved = ReadFile2Dict(md5file);
        var result = new Dictionary<string, string>();
        foreach (var (name, path) in files)
        {
            if (!saved.TryGetValue(name, out var digest) || digest != GetFileMD5(path)) result[name] = path;
        }
        return result;
    }

    public static void SaveDict2File(string directory, string md5file, string search_pattern) =>
        SaveDict2File(md5file, Direct2Dict(directory, search_pattern));

    /// <summary>Writes a digest list ("digest=name" lines, UTF-8 with a byte-order mark), creating its folder.</summary>
    public static void SaveDict2File(string save_file, Dictionary<string, string> dict)
    {
        var text = new StringBuilder();
        foreach (var (name, digest) in dict.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (name.Contains('\n') || name.Contains('\r')) throw new ArgumentException("a listed name must not hold a line break: " + name);
            text.Append(digest).Append('=').Append(name).Append('\n');
        }
        AtomicFile.WriteAllBytes(save_file, [.. utf8WithBom.GetPreamble(), .. utf8WithBom.GetBytes(text.ToString())]);
    }
}
