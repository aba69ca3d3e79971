namespace ContentBuilder;

/// <summary>
/// A content folder to start a game from: one screen (a template bundle under UI root 0), one table that
/// fills its texts, and the scripts that show it; the start-up files the framework reads are there too.
/// Kept in this assembly (NewGame/template), written out as it is.
/// </summary>
public static class NewGame
{
    const string Prefix = "template/";

    /// <summary>Writes the template into folder, which must not exist or be empty; the paths written, relative to it.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
            throw new IOException($"{folder} is not empty: a new game goes into a new or empty folder");
        if (File.Exists(folder)) throw new IOException($"{folder} is a file: a new game goes into a new or empty folder");
        var assembly = typeof(NewGame).Assembly;
        var written = new List<string>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var relative = name[Prefix.Length..].Replace('\\', '/');
            var target = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var source = assembly.GetManifestResourceStream(name)!)
            using (var file = File.Create(target))
                source.CopyTo(file);
            written.Add(relative);
        }
        return written;
    }
}
