
namespace Client;

// Development tools: an external resource tree mirrored into the project's tree. They refuse to run
// outside development builds, where no project tree exists.
public static partial class DirectoryTool
{
    /// <summary>Whether the sync tools run: in development builds only.</summary>
    public static bool SyncEnabled = BuildSettings.DevelopmentBuild;

    /// <summary>Companion metadata file the asset tools keep beside each file and folder.</summary>
    public const string META_END = ".meta";

    /// <summary>Checks the directories: external directories that map to one project path, project directories without an external one.</summary>
    public static bool Sync(string external_root, string project_root) => Mirror(external_root, project_root, null, null, false) != null;

    /// <summary><see cref="Sync"/>, and reports project files (except those ending with ignore) missing from their external directory.</summary>
    public static bool Sync1(string external_root, string project_root, string search_pattern, string? ignore) =>
        Mirror(external_root, project_root, search_pattern, ignore, false) != null;

    /// <summary>
    /// <see cref="Sync1"/>, deleting the orphans instead of reporting them when delete is set, then copies every external file
    /// matching the pattern to its project path.
    /// </summary>
    public static bool Sync2(string external_root, string project_root, string search_pattern, string? ignore, bool delete)
    {
        var map = Mirror(external_root, project_root, search_pattern, ignore, delete);
        if (map == null) return false;
        var root = Format(Path.GetFullPath(external_root)).TrimEnd('/');
        foreach (var file in GetFiles(root, search_pattern, ignore)) FileTool.Copy(file, ProjectPath(root, project_root, file));
        return true;
    }

    /// <summary>The project path of an external file or directory.</summary>
    public static string ProjectPath(string external_root, string project_root, string path)
    {
        var root = Format(Path.GetFullPath(external_root)).TrimEnd('/');
        var relative = Format(Path.GetFullPath(path))[root.Length..];
        return Format(project_root).TrimEnd('/') + PathDeleteChinese(relative);
    }

    /// <summary>Project directory → external directory, after the checks; null when the tools may not run or two directories collide.</summary>
    static Dictionary<string, string>? Mirror(string external_root, string project_root, string? pattern, string? ignore, bool delete)
    {
        if (!SyncEnabled)
        {
            Util.LogError("DirectoryTool sync is a development tool; this build has no project tree");
            return null;
        }
        var root = Format(Path.GetFullPath(external_root)).TrimEnd('/');
        var map = new Dictionary<string, string>(StringComparer.Ordinal) { [Format(Path.GetFullPath(project_root)).TrimEnd('/')] = root };
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Select(Format))
        {
            var project = Format(Path.GetFullPath(ProjectPath(root, project_root, dir)));
            if (!map.TryAdd(project, dir))
            {
                Util.LogError($"external directories {map[project]} and {dir} map to the same project directory {project}");
                return null;
            }
        }
        var projectRoot = Format(Path.GetFullPath(project_root)).TrimEnd('/');
        if (!Directory.Exists(projectRoot)) return map;
        foreach (var dir in Directory.EnumerateDirectories(projectRoot, "*", SearchOption.AllDirectories).Select(Format).ToList())
        {
            if (map.ContainsKey(dir) || !Directory.Exists(dir)) continue;
            if (delete) Remove(dir, "删除已无效目录：", d => Directory.Delete(d, true));
            else Util.LogError("project directory without an external one: " + dir);
        }
        if (pattern == null) return map;
        foreach (var (project, external) in map)
        {
            if (!Directory.Exists(project)) continue;
            foreach (var file in Directory.EnumerateFiles(project).Select(Format).ToList())
            {
                if (file.EndsWith(META_END, StringComparison.Ordinal) || (!string.IsNullOrEmpty(ignore) && file.EndsWith(ignore, StringComparison.Ordinal))) continue;
                var name = file[(file.LastIndexOf('/') + 1)..];
                if (Directory.EnumerateFiles(external).Any(f => PathDeleteChinese(Path.GetFileName(f)) == name)) continue;
                if (delete) Remove(file, "删除已无效文件：", File.Delete);
                else Util.LogError("project file without an external one: " + file);
            }
        }
        return map;
    }

    static void Remove(string path, string line, Action<string> delete)
    {
        delete(path);
        FileTool.Delete(path + META_END);
        Util.Log(line + path);
    }
}
