using System.Text.RegularExpressions;
using Engine.Logging;

namespace Engine.Platform;

/// <summary>
/// Writes a file whole or not at all: a temporary file beside it, flushed to the disk, then a move
/// into place. A process killed between the two leaves the temporary file behind;
/// <see cref="DeleteOrphans"/> removes those at the next start.
/// </summary>
public static partial class AtomicFile
{
    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, file => file.Write(bytes));

    /// <summary>Copies a file over target whole or not at all, through a temporary file beside the target.</summary>
    public static void Copy(string source, string target)
    {
        using var input = File.OpenRead(source);
        Write(target, input.CopyTo);
    }

    /// <summary>fill writes the contents into a temporary file beside path, which is flushed to the disk and moved over path.</summary>
    public static void Write(string path, Action<FileStream> fill)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + "." + Guid.NewGuid().ToString("N")[..8] + TempEnd;
        try
        {
            using (var file = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fill(file);
                file.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    const string TempEnd = ".tmp";

    [GeneratedRegex(@"\.[0-9a-f]{8}\.tmp$")]
    private static partial Regex TempName();

    /// <summary>Deletes the temporary files a killed write left under the folder; returns how many.</summary>
    public static int DeleteOrphans(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int deleted = 0;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        foreach (var file in Directory.EnumerateFiles(folder, "*" + TempEnd, options))
        {
            if (!TempName().IsMatch(file)) continue;
            try
            {
                File.Delete(file);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"left-over temporary file {file} cannot be deleted ({e.Message})");
            }
        }
        return deleted;
    }
}
