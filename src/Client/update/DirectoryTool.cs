using System.Text;

namespace Client;

/// <summary>
/// Directory helpers of the scripts (create, list, copy a tree) and the development tools that
/// mirror an external resource folder into the project's folder (<c>DirectoryTool.Sync.cs</c>).
/// Paths come back with "/" separators.
/// </summary>
public static partial class DirectoryTool
{
    public const char SplitChar = '/';

    /// <summary>With delete, removes the directory with its contents first; then creates the parent of directory (so "a/b/" creates b).</summary>
    public static void Create(string directory, bool delete)
    {
        if (delete && Directory.Exists(directory)) Directory.Delete(directory, true);
        var parent = Path.GetDirectoryName(Format(directory));
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
    }

    public static string Format(string path) => path.Replace('\\', '/');

    /// <summary>Every file under root, in all subdirectories, whose name ends with the pattern and not with ignore (when given).</summary>
    public static List<string> GetFiles(string root, string search_pattern, string? ignore) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(Format)
            .Where(f => f.EndsWith(search_pattern, StringComparison.Ordinal) && (string.IsNullOrEmpty(ignore) || !f.EndsWith(ignore, StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>Copies each such file under source to target + its path relative to source.</summary>
    public static void Copy(string source, string target, string search_pattern, string? ignore)
    {
        var root = Format(Path.GetFullPath(source)).TrimEnd('/') + "/";
        foreach (var file in GetFiles(root, search_pattern, ignore))
            FileTool.Copy(file, target.TrimEnd('/', '\\') + "/" + file[root.Length..]);
    }

    /// <summary>Removes every character from U+4E00 to U+9FA5, then one trailing "_" or "#" of each "/"-separated segment.</summary>
    public static string PathDeleteChinese(string path)
    {
        var kept = new StringBuilder(path.Length);
        foreach (char c in path) if (c is < '\u4E00' or > '\u9FA5') kept.Append(c);
        return string.Join(SplitChar, kept.ToString().Split(SplitChar).Select(s => s.EndsWith('_') || s.EndsWith('#') ? s[..^1] : s));
    }
}
