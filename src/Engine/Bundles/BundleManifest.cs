using System.Text.Json;

namespace Engine.Bundles;

/// <summary>
/// The root manifest: for every bundle (by file name) the bundles it needs directly. It answers all
/// dependencies of a bundle, indirect ones included, in load order: a bundle comes after everything
/// it needs, and each appears once even when the graph has a cycle.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>Name of the manifest asset in the root bundle.</summary>
    public const string AssetName = "manifest";

    readonly Dictionary<string, string[]> direct;
    readonly List<string> order;

    public BundleManifest(IEnumerable<KeyValuePair<string, string[]>> dependencies)
    {
        direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        order = new List<string>();
        foreach (var (name, deps) in dependencies)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("bundle name is empty");
            if (!direct.TryAdd(name, deps.ToArray())) throw new ArgumentException($"bundle '{name}' listed twice");
            order.Add(name);
        }
    }

    /// <summary>Every bundle the manifest knows, in its own order.</summary>
    public string[] GetAllBundles() => order.ToArray();

    public string[] GetDirectDependencies(string bundleName) =>
        direct.TryGetValue(bundleName, out var d) ? d.ToArray() : Array.Empty<string>();

    /// <summary>All bundles that bundleName needs, directly or not, each before the bundles that need it.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        // iterative depth-first walk, so a long chain cannot exhaust the stack
        var stack = new Stack<(string name, int next)>();
        stack.Push((bundleName, 0));
        while (stack.Count > 0)
        {
            var (name, next) = stack.Pop();
            var deps = direct.TryGetValue(name, out var d) ? d : Array.Empty<string>();
            if (next < deps.Length)
            {
                stack.Push((name, next + 1));
                if (seen.Add(deps[next])) stack.Push((deps[next], 0));
            }
            else if (stack.Count > 0) result.Add(name); // the start itself is popped last and left out
        }
        return result.ToArray();
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var name in order)
            {
                w.WriteStartArray(name);
                foreach (var d in direct[name]) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads the JSON form: an object of bundle name → array of names. Text that is not that form
    /// (malformed JSON or UTF-8, a name given twice, an empty name) fails with <see cref="FormatException"/>.
    /// </summary>
    public static BundleManifest FromBytes(ReadOnlySpan<byte> json)
    {
        try { return Read(json.ToArray()); }
        // JSON errors, and the error a name that is not UTF-8 gives when it is read
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException("manifest is damaged: " + e.Message, e);
        }
    }

    static BundleManifest Read(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("manifest is not a JSON object");
        var list = new List<KeyValuePair<string, string[]>>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"manifest entry '{member.Name}' is not an array");
            var deps = new List<string>();
            foreach (var d in member.Value.EnumerateArray())
            {
                if (d.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(d.GetString()))
                    throw new FormatException($"manifest entry '{member.Name}' has a dependency that is not a name");
                deps.Add(d.GetString()!);
            }
            list.Add(new(member.Name, deps.ToArray()));
        }
        return new BundleManifest(list);
    }
}
