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

    /// <summary>
    /// The ".lua" files of a subfolder of the content folder ("lua", "table", ...) as modules: the name is
    /// the path below the subfolder without ".lua", after a prefix.
    /// </summary>
    public static List<Script> Modules(string content, string folder, string prefix) =>
        Files(Path.Combine(content, folder), "*.lua")
            .Select(f => new Script(folder + "/" + f.Relative, prefix + f.Relative[..^".lua".Length], File.ReadAllBytes(f.Full)))
            .ToList();
}

/// <summary>A script going into a pack: its file in the content folder ("lua/UI/x.lua"), its module name ("UI/x") and its source.</summary>
sealed record Script(string File, string Module, byte[] Source);
