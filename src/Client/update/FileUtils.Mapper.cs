using System.Text;

namespace Client;

public static partial class FileUtils
{
    /// <summary>Requested path relative to the packaged data directory → stored relative path.</summary>
    public static Dictionary<string, string> _fileMap = new();

    /// <summary>Rebuilds the mapping from both mapping files; the publisher's file wins for the same path.</summary>
    public static void Init()
    {
        _fileMap.Clear();
        var game = ReadMapperFile(MAPPER_FILE);
        if (game.Count == 0) Util.Log("未加载游戏内资源映射文件:" + MAPPER_FILE);
        var external = ReadMapperFile(MAPPER_FILE_EXTERNAL);
        if (external.Count == 0) Util.Log("未加载发行自定义资源映射文件:" + MAPPER_FILE_EXTERNAL);
        foreach (var (k, v) in game) _fileMap[k] = v;
        foreach (var (k, v) in external) _fileMap[k] = v;
    }

    /// <summary>One mapping file from the packaged data directory (its own path is not mapped); empty when missing.</summary>
    public static Dictionary<string, string> ReadMapperFile(string fileName)
    {
        var bytes = ReadPackaged(InPath + fileName);
        if (bytes == null || bytes.Length == 0) return new();
        return ParseMapperText(DecrpytFileBytes2String(bytes));
    }

    /// <summary>The stored path of a requested packaged path; other paths come back unchanged.</summary>
    public static string Mapper(string path)
    {
        var inPath = InPath;
        var key = path.Replace('\\', '/').Replace(inPath, "", StringComparison.Ordinal);
        var result = _fileMap.TryGetValue(key, out var stored) ? inPath + stored : path;
        Util.LogFormat("FileUtils Mapper:{0} => {1}", path, result);
        return result;
    }

    /// <summary>Lines "requested;stored"; lines without ";" are skipped, a later line wins.</summary>
    public static Dictionary<string, string> ParseMapperText(string text)
    {
        var map = new Dictionary<string, string>();
        foreach (var raw in text.Split('\n'))
        {
            var fields = raw.Trim().Split(';');
            if (fields.Length < 2) continue;
            map[fields[0].Trim()] = fields[1].Trim();
        }
        return map;
    }

    /// <summary>The mapping file text <see cref="ParseMapperText"/> reads, in ordinal order of the requested path.</summary>
    public static string FormatMapperText(IEnumerable<KeyValuePair<string, string>> map)
    {
        var text = new StringBuilder();
        foreach (var (requested, stored) in map.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (requested.Contains(';') || stored.Contains(';') || requested.Contains('\n') || stored.Contains('\n'))
                throw new ArgumentException("mapped paths must not hold ';' or line breaks: " + requested);
            text.Append(requested).Append(';').Append(stored).Append('\n');
        }
        return text.ToString();
    }

    static string InPath => Single<BundleMananger>.Instance.InPath;
}
