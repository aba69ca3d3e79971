using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.Templating;

/// <summary>
/// Makes scene objects from templates and copies of live objects. A copy keeps every local value of
/// the original (local transform, activity, saved members); its root is named after the original
/// with <see cref="CloneSuffix"/>. Components see their first moments only once the whole copy is
/// built and its members are set.
/// </summary>
public static class Templates
{
    /// <summary>Added to the name of a copy's root.</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>Finds assets that templates of the current loop name by path; set by the bundle layer.</summary>
    public static IAssetResolver? Assets
    {
        get => EngineLoop.CurrentOrNull?.Find<TemplateAssets>()?.Resolver;
        set => TemplateAssets.Of(EngineLoop.Current).Resolver = value;
    }

    /// <summary>A new object tree from the template under parent (null: at the scene's root).</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Node? parent = null) =>
        new TemplateBuilder(template).Build(parent, template.Name + CloneSuffix);

    /// <summary>A copy of a live object and its children under parent (null: at the scene's root).</summary>
    public static SceneObject Clone(SceneObject original, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot clone destroyed object '{original.Name}'");
        return new TemplateBuilder(ObjectTemplate.Capture(original)).Build(parent, original.Name + CloneSuffix);
    }
}

/// <summary>Builds one object tree: objects first, inactive, then every member, then activity.</summary>
internal sealed class TemplateBuilder
{
    readonly ObjectTemplate template;
    readonly List<(object Owner, Node Holder, JsonObject Fields)> pending = new();

    public TemplateBuilder(ObjectTemplate template) { this.template = template; }

    public SceneObject Build(Node? parent, string rootName)
    {
        var rootJson = template.Root;
        var root = Create(rootJson, parent, rootName, isRoot: true);
        var ctx = new BuildContext(template.Name, root.Node, template.Live, Templates.Assets);
        foreach (var (owner, holder, fields) in pending) Apply(owner, fields, ctx.At(holder));
        if (Flag(rootJson["active"], true)) root.SetActive(true);
        return root;
    }

    SceneObject Create(JsonObject j, Node? parent, string name, bool isRoot)
    {
        var nj = j["node"] as JsonObject;
        var o = new SceneObject(name, MakeNode(nj), parent);
        if (isRoot || !Flag(j["active"], true)) o.SetActive(false);
        o.Tag = Text(j["tag"], "");
        o.Layer = (int)Number(j["layer"], 0);
        if (nj != null) PlaceNode(o.Node, nj);
        if (j["components"] is JsonArray comps)
            foreach (var cj in comps.OfType<JsonObject>()) AddComponent(o, cj);
        if (j["children"] is JsonArray children)
            foreach (var child in children)
            {
                if (child is JsonObject cj) Create(cj, o.Node, Text(cj["name"], ""), isRoot: false);
                else Log.Warning($"template '{template.Name}': a child of '{name}' is not an object");
            }
        return o;
    }

    Node MakeNode(JsonObject? nj)
    {
        if (nj?["type"] is not { } typeName) return new Node();
        var name = Text(typeName, "");
        var type = ComponentTypes.FindNodeType(name);
        if (type != null) return (Node)Activator.CreateInstance(type)!;
        Log.Warning($"template '{template.Name}': unknown node type '{name}', using a plain node");
        return new Node();
    }

    void PlaceNode(Node node, JsonObject nj)
    {
        var none = new BuildContext(template.Name, node, template.Live, null);
        if (TemplateValues.TryRead(nj["position"], typeof(Vector3), none, out var p) && p is Vector3 pos) node.LocalPosition = pos;
        if (TemplateValues.TryRead(nj["rotation"], typeof(Quaternion), none, out var r) && r is Quaternion rot) node.LocalRotation = rot;
        if (TemplateValues.TryRead(nj["scale"], typeof(Vector3), none, out var s) && s is Vector3 scale) node.LocalScale = scale;
        if (nj["fields"] is JsonObject fields) pending.Add((node, node, fields));
    }

    void AddComponent(SceneObject o, JsonObject cj)
    {
        var name = Text(cj["type"], "");
        var type = ComponentTypes.Find(name);
        if (type == null)
        {
            Log.Warning($"template '{template.Name}': unknown component type '{name}' on '{o.Name}' is left out");
            return;
        }
        Component c;
        try { c = o.AddComponent(type); }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or MissingMethodException)
        {
            Log.Warning($"template '{template.Name}': {type.Name} cannot be made: {e.InnerException?.Message ?? e.Message}");
            return;
        }
        if (!Flag(cj["enabled"], true)) c.Enabled = false;
        if (cj["fields"] is JsonObject fields) pending.Add((c, o.Node, fields));
    }

    void Apply(object owner, JsonObject fields, BuildContext ctx)
    {
        foreach (var m in TemplateMembers.Of(owner.GetType()))
        {
            if (!fields.TryGetPropertyValue(m.Name, out var j)) continue;
            if (!TemplateValues.TryRead(j, m.Type, ctx, out var value))
            {
                Log.Warning($"template '{template.Name}': {owner.GetType().Name}.{m.Name} has a value of the wrong kind; left as it is");
                continue;
            }
            try { m.Set(owner, value); }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException)
            {
                Log.Warning($"template '{template.Name}': {owner.GetType().Name}.{m.Name} cannot be set: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }

    static bool Flag(JsonNode? n, bool fallback) => n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;
    static string Text(JsonNode? n, string fallback) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;
    static double Number(JsonNode? n, double fallback)
    {
        if (n is not JsonValue) return fallback;
        try { return TemplateValues.ToDouble(n); }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException) { return fallback; }
    }
}
