
namespace Client;

/// <summary>Path helpers of the scripts; paths come back with "/" separators.</summary>
public static class PathTool
{
    public static string ForamtPath(string? path) => string.IsNullOrEmpty(path) ? "" : path.Replace('\\', '/');

    /// <summary>The path cut before its last "/" level times; a path without "/" stays as it is.</summary>
    public static string GetParentPath(string? path, uint level)
    {
        var result = ForamtPath(path);
        for (uint i = 0; i < level; i++)
        {
            int at = result.LastIndexOf('/');
            if (at < 0) break;
            result = result[..at];
        }
        return result;
    }
}
