namespace Client;

/// <summary>
/// The Lua scripts the client assembly carries (the binding layer's bootstrap, the pattern modules), by
/// their names under lua/ of the client's source; the content builder compiles them on every build like
/// the content's own scripts, so one that does not compile fails the build naming its file and line.
/// </summary>
public static class ClientScripts
{
    const string Prefix = "scripts/";

    /// <summary>Every carried script's name, e.g. "bindings.lua", "lpeg/re.lua".</summary>
    public static IEnumerable<string> Names =>
        typeof(ClientScripts).Assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Select(n => n[Prefix.Length..]).Order(StringComparer.Ordinal);

    /// <summary>A carried script's text.</summary>
    public static string Read(string name)
    {
        using var stream = typeof(ClientScripts).Assembly.GetManifestResourceStream(Prefix + name)
            ?? throw new InvalidOperationException("the script " + name + " is missing from the client assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
