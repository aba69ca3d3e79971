using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.Templating;

/// <summary>
/// A tree of scene objects kept as data: names, activity, tags, layers, local transforms, node
/// kinds, components and their saved members, and children. Read from and written to a readable
/// JSON form, or captured from a live object for cloning; <see cref="Templates.Instantiate"/> makes
/// objects from it.
/// </summary>
public sealed class ObjectTemplate
{
    public const int Format = 1;
    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };
    // An array of plain numbers spread over several lines (text values never hold a raw line break).
    static readonly Regex numberArray = new(@"\[[\s0-9.eE+\-,]*\n[\s0-9.eE+\-,]*\]", RegexOptions.CultureInvariant);
    static readonly Regex spaces = new(@"\s+", RegexOptions.CultureInvariant);

    ObjectTemplate(JsonObject root, List<object> live)
    {
        Root = root;
        Live = live;
    }

    internal JsonObject Root { get; }

    /// <summary>Objects a captured tree refers to by reference: assets and objects outside the tree.</summary>
    internal List<object> Live { get; }

    /// <summary>Name of the template's root object.</summary>
    public string Name => Root["name"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>Reads the JSON form; damaged text is logged and gives null.</summary>
    public static ObjectTemplate? Parse(string json, string source = "template")
    {
        JsonNode? doc;
        try { doc = JsonNode.Parse(json, null, readOptions); }
        catch (JsonException e)
        {
            Log.Error($"template '{source}' is not valid JSON: {e.Message}");
            return null;
        }
        if (doc is not JsonObject top || top["root"] is not JsonObject root || root["name"] is not JsonValue name || !name.TryGetValue<string>(out _))
        {
            Log.Error($"template '{source}' has no root object with a name");
            return null;
        }
        if (top["format"] is JsonValue f && f.TryGetValue<int>(out var format) && format > Format)
            Log.Warning($"template '{source}' has format {format}; reading it as format {Format}");
        top.Remove("root");
        return new ObjectTemplate(root, new List<object>());
    }

    /// <summary>Reads a template file; a missing or damaged file is logged and gives null.</summary>
    public static ObjectTemplate? Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"template file '{path}' cannot be read: {e.Message}");
            return null;
        }
        return Parse(text, path);
    }

    /// <summary>Takes a live object and its children as a template, as they are now.</summary>
    public static ObjectTemplate Capture(SceneObject root)
    {
        var live = new List<object>();
        var ctx = new CaptureContext(root.Node, live);
        return new ObjectTemplate(CaptureObject(root, ctx), live);
    }

    static JsonObject CaptureObject(SceneObject o, CaptureContext ctx)
    {
        var j = new JsonObject { ["name"] = o.Name };
        if (!o.ActiveSelf) j["active"] = false;
        if (o.Tag.Length > 0) j["tag"] = o.Tag;
        if (o.Layer != 0) j["layer"] = o.Layer;
        var node = o.Node;
        var nj = new JsonObject();
        if (node.GetType() != typeof(Node)) nj["type"] = node.GetType().FullName;
        nj["position"] = TemplateValues.Capture(node.LocalPosition, typeof(System.Numerics.Vector3), ctx);
        nj["rotation"] = TemplateValues.Capture(node.LocalRotation, typeof(System.Numerics.Quaternion), ctx);
        nj["scale"] = TemplateValues.Capture(node.LocalScale, typeof(System.Numerics.Vector3), ctx);
        var nodeFields = CaptureMembers(node, ctx.At(node));
        if (nodeFields.Count > 0) nj["fields"] = nodeFields;
        j["node"] = nj;
        var comps = new JsonArray();
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            var cj = new JsonObject { ["type"] = c.GetType().FullName };
            if (!c.Enabled) cj["enabled"] = false;
            var fields = CaptureMembers(c, ctx.At(node));
            if (fields.Count > 0) cj["fields"] = fields;
            comps.Add(cj);
        }
        if (comps.Count > 0) j["components"] = comps;
        if (node.ChildCount > 0)
        {
            var children = new JsonArray();
            foreach (var child in node.Children) children.Add(CaptureObject(child.Owner, ctx));
            j["children"] = children;
        }
        return j;
    }

    static JsonObject CaptureMembers(object owner, CaptureContext ctx)
    {
        var j = new JsonObject();
        foreach (var m in TemplateMembers.Of(owner.GetType()))
        {
            if (!m.IsSaved(owner)) continue;
            object? value;
            try { value = m.Get(owner); }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException)
            {
                Log.Warning($"{owner.GetType().Name}.{m.Name} cannot be read: {e.InnerException?.Message}");
                continue;
            }
            j[m.Name] = TemplateValues.Capture(value, m.Type, ctx);
        }
        return j;
    }

    /// <summary>
    /// The JSON form. Assets are written by the path the resolver knows them by; objects outside the
    /// tree, and assets without a path, cannot be written and are saved as null with a warning.
    /// </summary>
    public string ToJson(IAssetResolver? assets = null)
    {
        var root = (JsonObject)Root.DeepClone();
        ReplaceLive(root, assets ?? Templates.Assets);
        var top = new JsonObject { ["format"] = Format, ["root"] = root };
        return numberArray.Replace(top.ToJsonString(writeOptions), m => spaces.Replace(m.Value, " ").Replace("[ ", "[").Replace(" ]", "]"));
    }

    void ReplaceLive(JsonNode node, IAssetResolver? assets)
    {
        if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
                if (a[i] is { } item) { if (LivePart(item, assets, out var r)) a[i] = r; else ReplaceLive(item, assets); }
        }
        else if (node is JsonObject o)
        {
            foreach (var key in o.Select(p => p.Key).ToArray())
                if (o[key] is { } item) { if (LivePart(item, assets, out var r)) o[key] = r; else ReplaceLive(item, assets); }
        }
    }

    bool LivePart(JsonNode item, IAssetResolver? assets, out JsonNode? replacement)
    {
        replacement = null;
        if (item is not JsonObject o || o[TemplateValues.LiveKey] is not JsonValue v) return false;
        long index = v.TryGetValue<int>(out var i) ? i : -1;
        if (index < 0 || index >= Live.Count) return true; // not one of ours (read from a file): dropped
        var target = Live[(int)index];
        var path = TemplateValues.IsAsset(target.GetType()) ? assets?.PathOf(target) : null;
        if (path != null) replacement = new JsonObject { [TemplateValues.AssetKey] = path };
        else Log.Warning($"template '{Name}': {target} is outside the template or has no asset path; saved as null");
        return true;
    }

    /// <summary>Writes the JSON form to a file through a temporary file, so a failed write leaves the old file whole.</summary>
    public void Save(string path, IAssetResolver? assets = null)
    {
        var json = ToJson(assets);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, json);
        File.Move(tmp, path, true);
    }
}
