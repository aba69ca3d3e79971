using System.Text;

namespace Engine.Platform;

/// <summary>
/// Append-only record files, one line per record. Each line goes to the file in one write, so a
/// process killed while appending leaves at most its last line torn; the next append cuts that
/// torn tail off before it writes, and <see cref="ReadLines"/> leaves it out until then, so readers
/// only ever see whole lines.
/// </summary>
public static class LineFile
{
    /// <summary>Appends a record and its ending in one write, creating the folder.</summary>
    public static void Append(string path, string line, string lineBreak = "\n")
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
        file.SetLength(WholeLength(file));
        file.Seek(0, SeekOrigin.End);
        file.Write(Encoding.UTF8.GetBytes(line + lineBreak));
    }

    /// <summary>The length of the file up to and with its last line break.</summary>
    static long WholeLength(FileStream file)
    {
        var buffer = new byte[4096];
        for (long end = file.Length; end > 0;)
        {
            int n = (int)Math.Min(buffer.Length, end);
            file.Seek(end - n, SeekOrigin.Begin);
            file.ReadExactly(buffer, 0, n);
            int at = Array.LastIndexOf(buffer, (byte)'\n', n - 1);
            if (at >= 0) return end - n + at + 1;
            end -= n;
        }
        return 0;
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
