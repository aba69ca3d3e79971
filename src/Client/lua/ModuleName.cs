namespace Client;

/// <summary>
/// How a name given to <c>require</c> reaches a chunk, for the environment and the content builder
/// alike: as in standard Lua every "." is a folder separator ("pl.stringx" is the chunk
/// "pl/stringx", and "Main/main" stays as it is), and the chunk table knows paths in lower case.
/// </summary>
public static class ModuleName
{
    /// <summary>The chunk path of a module name.</summary>
    public static string ChunkPath(string name) => name.Replace('.', '/');

    /// <summary>The chunk table's key of a chunk path, as every pack entry is stored.</summary>
    public static string Key(string path) => path.ToLowerInvariant();
}
