namespace ContentBuilder;

/// <summary>Files of a content folder, by path relative to a subfolder, with "/" separators, in ordinal order.</summary>
static class ContentSource
{
    public static IEnumerable<(string Relative, string Full)> Files(string root, string pattern = "*")
    {
        if (!Directory.Exists(root)) yield break;
        var full = Path.GetFullPath(root);
        foreach (var file in Directory.EnumerateFiles(full, pattern, SearchOption.AllDirectories)
                     .Select(f => (Relative: Path.GetRelativePath(full, f).Replace('\\', '/'), Full: f))
                     .OrderBy(f => f.Relative, StringComparer.Ordinal))
        {
            yield return file;
        }
    }

    /// <summary>Module name → source bytes of the ".lua" files under a folder; the name is the path without ".lua", after a prefix.</summary>
    public static List<KeyValuePair<string, byte[]>> Modules(string root, string prefix) =>
        Files(root, "*.lua").Select(f => new KeyValuePair<string, byte[]>(prefix + f.Relative[..^4], File.ReadAllBytes(f.Full))).ToList();
}
