using System.Text;

namespace Engine.Platform;

/// <summary>
/// Append-only record files, one line per record. Each line goes to the file in one write, so a
/// process killed while appending leaves at most its last line torn; the next append starts on a
/// line of its own, and <see cref="ReadLines"/> leaves a torn last line out.
/// </summary>
public static class LineFile
{
    /// <summary>Appends a record and its ending in one write, creating the folder.</summary>
    public static void Append(string path, string line, string lineBreak = "\n")
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        bool torn = file.Length > 0 && EndsTorn(file);
        var bytes = Encoding.UTF8.GetBytes((torn ? "\n" : "") + line + lineBreak);
        file.Seek(0, SeekOrigin.End);
        file.Write(bytes);
    }

    static bool EndsTorn(FileStream file)
    {
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }

    /// <summary>The whole lines of a record file, oldest first, without a torn last line; none when there is no file.</summary>
    public static List<string> ReadLines(string path)
    {
        if (!File.Exists(path)) return [];
        var text = File.ReadAllText(path, Encoding.UTF8);
        int end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n').Select(l => l.TrimEnd('\r')).ToList();
    }
}
