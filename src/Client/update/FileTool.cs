using System.Text;

namespace Client;

/// <summary>
/// File helpers of the scripts and of the downloaded version file: exists, delete, digest-checked
/// move and copy, length, text read and write. Texts are written as UTF-8 with a byte-order mark,
/// whole or not at all; the encoding arguments have no effect.
/// </summary>
public static class FileTool
{
    static readonly UTF8Encoding utf8WithBom = new(true);

    /// <summary>Longest file <see cref="ReadAllText"/> reads.</summary>
    public static long MaxTextBytes = 16L * 1024 * 1024;

    public static bool Exists(string file) => File.Exists(file);

    public static void Delete(string source)
    {
        if (File.Exists(source)) File.Delete(source);
    }

    /// <summary>
    /// Moves source over target in one move; true when done, or when the target already holds the same
    /// bytes (the source then stays). A missing source is logged and gives false.
    /// </summary>
    public static bool Move(string source, string target, bool blog = false)
    {
        if (!SameOrMissing(source, target, out var same)) return false;
        if (same) return true;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        File.Move(source, target, true);
        Util.Log("Move:" + target);
        return true;
    }

    /// <summary>
    /// Copies source over target through a temporary file; true when done or when the target already
    /// holds the same bytes. A missing source is logged and gives false.
    /// </summary>
    public static bool Copy(string source, string target, bool blog = false)
    {
        if (!SameOrMissing(source, target, out var same)) return false;
        if (same) return true;
        AtomicFile.Copy(source, target);
        Util.Log("复制：" + target);
        return true;
    }

    /// <summary>The size in bytes; a missing file is logged and gives 0.</summary>
    public static long GetLength(string file)
    {
        if (File.Exists(file)) return new FileInfo(file).Length;
        Util.LogError("源文件不存在：" + file);
        return 0;
    }

    /// <summary>
    /// The whole file, at most maxBytes long; a folder, a device or a longer file in its place fails with
    /// <see cref="IOException"/> (the read of the downloaded version file).
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes) => LocalFile.ReadAllBytes(path, maxBytes);

    /// <summary>The file's text, by its byte-order mark or as UTF-8; a missing file is logged and gives "".</summary>
    public static string ReadAllText(string path, Encoding? encoding = null)
    {
        if (!File.Exists(path))
        {
            Util.LogError("文件不存在:" + path);
            return "";
        }
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, MaxTextBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static void WriteAllText(string path, string content, Encoding? encoding = null) =>
        AtomicFile.WriteAllBytes(path, [.. utf8WithBom.GetPreamble(), .. utf8WithBom.GetBytes(content ?? "")]);

    /// <summary>Each line ended by a line break ("\n").</summary>
    public static void WriteAllLines(string path, IEnumerable<string> arr, Encoding? encoding = null) =>
        WriteAllText(path, string.Concat(arr.Select(l => l + "\n")));

    public static string PDReadString(string path, Encoding? encoding = null) => ReadAllText(Writable(path), encoding);

    public static void PDWriteString(string path, string content, Encoding? encoding = null) => WriteAllText(Writable(path), content, encoding);

    static string Writable(string path) => EngineLoop.Current.Device.WritableDataDir.Replace('\\', '/') + "/" + path;

    /// <summary>False (logged) for a missing source; same tells whether the target holds the source's bytes.</summary>
    static bool SameOrMissing(string source, string target, out bool same)
    {
        same = false;
        if (!File.Exists(source))
        {
            Util.LogError("源文件不存在：" + source);
            return false;
        }
        same = File.Exists(target) && new FileInfo(source).Length == new FileInfo(target).Length
            && MD5Tool.GetFileMD5(source) == MD5Tool.GetFileMD5(target);
        return true;
    }
}
