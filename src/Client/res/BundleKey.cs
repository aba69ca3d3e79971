namespace Client;

/// <summary>The rules that turn bundle names into keys and keys into files.</summary>
public static class BundleKey
{
    /// <summary>A manifest name (file name) as a key: lower case, every ".res" removed.</summary>
    public static string FromName(string name) => name.ToLowerInvariant().Replace(GameConst.RES_END, "");

    /// <summary>
    /// Whether a key or name stays inside its data directory: not empty, no "..", not rooted, no drive
    /// letter or scheme, no backslash and no control characters.
    /// </summary>
    public static bool IsSafe(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        if (key.Contains("..") || key.Contains(':') || key.Contains('\\') || key[0] == '/') return false;
        foreach (char c in key) if (char.IsControl(c)) return false;
        return !Path.IsPathRooted(key);
    }
}
