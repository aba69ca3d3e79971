/*
 * Converts single member values between live objects and JSON nodes for templates and clones.
 * ObjectTemplate captures members through Capture, which picks the JSON shape from the value and
 * its declared type; TryRead reverses this for a wanted type, and both recurse through lists and
 * records by way of TemplateMembers. A context travels along: capturing appends shared objects to
 * its Live table and stores their index, and building looks the same index up again. References
 * are paths relative to the context's holder, so At has to be called for the node whose members
 * are being handled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Templating;

/// <summary>
/// What capturing needs: the root of the captured tree, the node whose members are captured (the
/// holder references are written for) and the table of objects kept by reference.
/// </summary>
internal sealed class CaptureContext
{
    /// <summary>
    /// The root starts as its own holder; At then makes a context for each node further down.
    /// </summary>
    public CaptureContext(Node root, List<object> live) : this(root, root, live) { }
    CaptureContext(Node root, Node holder, List<object> live) { Root = root; Holder = holder; Live = live; }
    public Node Root { get; }
    public Node Holder { get; }
    /// <summary>
    /// At hands the same list on, so an index stays valid across the whole captured tree.
    /// </summary>
    public List<object> Live { get; }

    /// <summary>The same capture, for the members of an object at holder.</summary>
    public CaptureContext At(Node holder) => new(Root, holder, Live);

    /// <summary>
    /// Gives an object the same index each time it is met: a first object gets 0, a second gets 1,
    /// and the first met again gets 0. The search is linear and compares with Equals. Entries are
    /// only appended, because indexes already written into the JSON depend on their position.
    /// </summary>
    public JsonObject LiveEntry(object o)
    {
        int i = Live.IndexOf(o);
        if (i < 0) { i = Live.Count; Live.Add(o); }
        return new JsonObject { [TemplateValues.LiveKey] = i };
    }
}

/// <summary>
/// What building needs: the new root and the node whose members are set (references are looked up
/// from it), the kept objects and the asset resolver.
/// </summary>
internal sealed class BuildContext
{
    public BuildContext(string template, Node root, IReadOnlyList<object> live, IAssetResolver? assets) : this(template, root, root, live, assets) { }

    BuildContext(string template, Node root, Node holder, IReadOnlyList<object> live, IAssetResolver? assets)
    {
        Template = template;
        Root = root;
        Holder = holder;
        Live = live;
        Assets = assets;
    }

    public string Template { get; }
    public Node Root { get; }
    public Node Holder { get; }
    /// <summary>
    /// Indexes in the JSON point into this list, so it has to be the table filled by the capture
    /// that made the template. A template parsed from text has an empty one.
    /// </summary>
    public IReadOnlyList<object> Live { get; }
    public IAssetResolver? Assets { get; }

    /// <summary>The same build, for the members of an object at holder.</summary>
    public BuildContext At(Node holder) => new(Template, Root, holder, Live, Assets);
}

/// <summary>
/// Turns saved values into JSON and back: numbers, text, booleans, enums (by name), vectors,
/// quaternions, colours and rectangles (arrays), lists and arrays, plain records (objects of their
/// members), references to nodes, objects and components inside the tree ({"$ref": path}, looked
/// up from the node that holds it, see <see cref="NodePaths"/>) and
/// assets ({"$asset": path}). Objects a clone shares with its original are {"$live": index}.
/// </summary>
internal static class TemplateValues
{
    /// <summary>
    /// RefKey, AssetKey and LiveKey each mark an object as a special form; TypeKey and IndexKey
    /// only accompany RefKey, to pick a component on the node. LiveKey has meaning only in memory:
    /// ObjectTemplate.ToJson replaces such entries by an asset path or null before writing.
    /// </summary>
    public const string RefKey = "$ref", TypeKey = "$type", IndexKey = "$index", AssetKey = "$asset", LiveKey = "$live";
    /// <summary>
    /// Ends the recursion of Capture and Read on lists and records, which may contain themselves. A
    /// record holding itself is written at depths 0 to 7 and becomes null at depth 8. Scalars,
    /// vectors, references and assets are handled before the check, so they still pass at that
    /// depth.
    /// </summary>
    const int MaxDepth = 8;

    /// <summary>
    /// Decides from the type alone whether TemplateMembers lists a member. Depth grows only through
    /// list and array elements: a record inside three nested lists passes, inside four it does not.
    /// A record's own members are not examined here, so a type that contains itself cannot cause
    /// endless recursion.
    /// </summary>
    public static bool IsSupported(Type t, int depth)
    {
        // The two pointer-sized types count as primitive in .NET, so they are excluded by name.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (IsVector(t) || IsReference(t) || IsAsset(t)) return true;
        if (ElementOf(t) is { } e) return IsSupported(e, depth + 1);
        return IsRecord(t) && depth < 4;
    }

    static bool IsVector(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect);
    static bool IsReference(Type t) => typeof(Node).IsAssignableFrom(t) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// The built-in asset types are tested first; the resolver is asked about the others, and
    /// without one they are not assets.
    /// </summary>
    public static bool IsAsset(Type t) =>
        t == typeof(ObjectTemplate) || typeof(Texture).IsAssignableFrom(t) || typeof(Sprite).IsAssignableFrom(t) ||
        typeof(Material).IsAssignableFrom(t) || typeof(Font).IsAssignableFrom(t) || Templates.Assets?.IsAsset(t) == true;

    /// <summary>
    /// Accepts one-dimensional arrays and exactly List&lt;&gt;, the two shapes Read can rebuild.
    /// Other collections give null and are then judged as records.
    /// </summary>
    static Type? ElementOf(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// A record must be creatable without arguments, since Read makes it with Activator: structs
    /// qualify, classes need a public parameterless constructor. Refusing the System namespaces
    /// keeps out dictionaries, dates and also Nullable&lt;T&gt;, whose namespace is System.
    /// </summary>
    static bool IsRecord(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t.IsAbstract || t.IsPointer || t.IsGenericTypeDefinition) return false;
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;
    }

    // ---- live value → JSON

    public static JsonNode? Capture(object? v, Type t, CaptureContext ctx, int depth = 0)
    {
        if (v == null) return null;
        switch (v)
        {
            case bool b: return JsonValue.Create(b);
            case string s: return JsonValue.Create(s);
            // Combined flags come out as "A, B" and a value without a name as its digits;
            // Enum.TryParse in Read accepts both.
            case Enum: return JsonValue.Create(v.ToString());
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case decimal m: return JsonValue.Create(m);
            case long l: return JsonValue.Create(l);
            case ulong ul: return JsonValue.Create(ul);
            case char c: return JsonValue.Create(c.ToString());
            case Vector2 v2: return Floats(v2.X, v2.Y);
            case Vector3 v3: return Floats(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return Floats(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q: return Floats(q.X, q.Y, q.Z, q.W);
            case Color c: return Floats(c.R, c.G, c.B, c.A);
            case Rect r: return Floats(r.X, r.Y, r.Width, r.Height);
        }
        // What remains here is the smaller integers, up to uint, which all fit a long. Storing
        // them as one type leaves ToLong fewer cases to try.
        if (v.GetType().IsPrimitive) return JsonValue.Create(Convert.ToInt64(v, CultureInfo.InvariantCulture));
        // From here on the declared type decides, not the runtime type, because Read will know
        // only the declared one.
        if (IsReference(t)) return Reference(v, ctx);
        // Assets are kept by reference, so a clone shares them; their path is looked up only when
        // the template is written out.
        if (IsAsset(t)) return ctx.LiveEntry(v);
        if (depth >= MaxDepth) return null;
        if (ElementOf(t) is { } e)
        {
            var a = new JsonArray();
            // Null items are added as null and keep their place in the array.
            foreach (var item in (IEnumerable)v) a.Add(Capture(item, e, ctx, depth + 1));
            return a;
        }
        var o = new JsonObject();
        // Members come from the declared type, so what a derived class adds is not stored; Read
        // creates the declared type as well.
        foreach (var m in TemplateMembers.Of(t)) o[m.Name] = Capture(m.Get(v), m.Type, ctx, depth + 1);
        return o;
    }

    static JsonArray Floats(params float[] values)
    {
        var a = new JsonArray();
        foreach (var f in values) a.Add(JsonValue.Create(f));
        return a;
    }

    /// <summary>
    /// Gives null for a destroyed target and a live entry for one outside the captured tree, so a
    /// clone still points at the outside object.
    /// </summary>
    static JsonObject? Reference(object target, CaptureContext ctx)
    {
        Node? node = target switch
        {
            Node n when !n.Owner.IsDestroyed => n,
            SceneObject so when !so.IsDestroyed => so.Node,
            Component c when !c.IsDestroyed => c.Node,
            _ => null,
        };
        if (node == null) return null;
        var path = NodePaths.ReferenceTo(ctx.Root, ctx.Holder, node);
        if (path == null) return ctx.LiveEntry(target);
        var o = new JsonObject { [RefKey] = path };
        if (target is Component comp)
        {
            var type = comp.GetType();
            int index = 0;
            // Ranks the component among those of exactly its type on the same object, skipping
            // destroyed ones because ObjectTemplate leaves them out of the template. The second of
            // two alike gets $index 1; rank 0 is not written.
            foreach (var other in comp.SceneObject.Components)
            {
                if (other == comp) break;
                if (other.GetType() == type && !other.IsDestroyed) index++;
            }
            o[TypeKey] = type.FullName;
            if (index > 0) o[IndexKey] = index;
        }
        return o;
    }

    // ---- JSON → value of a type

    /// <summary>Reads a value of type t; false when the JSON does not fit (the member is left as it is).</summary>
    public static bool TryRead(JsonNode? j, Type t, BuildContext ctx, out object? value, int depth = 0)
    {
        value = null;
        // Null fits a class or array type and is then a successful read of null. For a plain value
        // type it is a failed read, and the caller keeps what it has.
        if (j == null) return !t.IsValueType || Nullable.GetUnderlyingType(t) != null;
        // Conversions below signal unfitting JSON by throwing; these exception kinds are turned
        // into false here, so one bad member does not stop the build.
        try { return Read(j, t, ctx, ref value, depth); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    static bool Read(JsonNode j, Type t, BuildContext ctx, ref object? value, int depth)
    {
        if (t == typeof(string)) { value = j.GetValue<string>(); return true; }
        if (t == typeof(bool)) { value = j.GetValue<bool>(); return true; }
        if (t == typeof(char)) { var s = j.GetValue<string>(); if (s.Length != 1) return false; value = s[0]; return true; }
        if (t.IsEnum)
        {
            // Names are matched without regard to case, and an unknown name fails. A JSON number
            // is taken as the underlying value.
            if (j is JsonValue jv && jv.TryGetValue<string>(out var name)) return Enum.TryParse(t, name, true, out value);
            value = Enum.ToObject(t, ToLong(j));
            return true;
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            value = Convert.ChangeType(ToDouble(j), t, CultureInfo.InvariantCulture);
            return true;
        }
        if (t.IsPrimitive)
        {
            // ChangeType checks the range: 300 for a byte throws OverflowException, which TryRead
            // turns into false. ulong is read apart because its upper half does not fit a long.
            value = t == typeof(ulong) ? ToULong(j) : Convert.ChangeType(ToLong(j), t, CultureInfo.InvariantCulture);
            return true;
        }
        if (IsVector(t)) return ReadVector(j, t, ref value);
        // This test has to precede those for references and assets, since Capture stores either
        // kind as a live entry. The type check rejects an entry that does not fit the member.
        if (j is JsonObject o && o.ContainsKey(LiveKey))
        {
            long i = ToLong(o[LiveKey]!);
            if (i < 0 || i >= ctx.Live.Count || !t.IsInstanceOfType(ctx.Live[(int)i])) return false;
            value = ctx.Live[(int)i];
            return true;
        }
        if (IsReference(t)) return ReadReference(j, t, ctx, ref value);
        if (IsAsset(t)) return ReadAsset(j, t, ctx, ref value);
        if (depth >= MaxDepth) return false;
        if (ElementOf(t) is { } e)
        {
            if (j is not JsonArray a) return false;
            var items = new List<object?>();
            // Items that cannot be read are dropped and later ones move up: [1, "x", 3] read as
            // int[] gives 1 and 3. The array is therefore sized only after the loop.
            foreach (var item in a)
                if (TryRead(item, e, ctx, out var v, depth + 1)) items.Add(v);
            if (t.IsArray)
            {
                var arr = Array.CreateInstance(e, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                value = arr;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var v in items) list.Add(v);
                value = list;
            }
            return true;
        }
        if (j is not JsonObject record) return false;
        // Held as object so that a struct stays in one box: each Set below changes that box, where
        // an unboxed copy would lose the changes.
        var instance = Activator.CreateInstance(t)!;
        // Members that are absent from the JSON or do not fit keep what the constructor gave them.
        foreach (var m in TemplateMembers.Of(t))
            if (record.TryGetPropertyValue(m.Name, out var mj) && TryRead(mj, m.Type, ctx, out var mv, depth + 1)) m.Set(instance, mv);
        value = instance;
        return true;
    }

    // Numbers come either from parsed text or from values captured just now; both are read here.

    public static double ToDouble(JsonNode j)
    {
        // Parsed text is backed by a JsonElement, captured values by the .NET type they were
        // created from, so each possible type is tried in turn. Whole numbers fall through to
        // ToLong.
        var v = (JsonValue)j;
        if (v.TryGetValue<JsonElement>(out var e)) return e.GetDouble();
        if (v.TryGetValue<float>(out var f)) return f;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<decimal>(out var m)) return (double)m;
        return ToLong(j);
    }

    public static long ToLong(JsonNode j)
    {
        var v = (JsonValue)j;
        // GetInt64 throws FormatException for a fraction such as 1.5, which TryRead reports as a
        // misfit.
        if (v.TryGetValue<JsonElement>(out var e)) return e.GetInt64();
        if (v.TryGetValue<long>(out var l)) return l;
        if (v.TryGetValue<int>(out var i)) return i;
        // Checked, so a value above long.MaxValue throws instead of turning negative.
        if (v.TryGetValue<ulong>(out var u)) return checked((long)u);
        throw new FormatException("not a whole number");
    }

    static ulong ToULong(JsonNode j)
    {
        var v = (JsonValue)j;
        if (v.TryGetValue<JsonElement>(out var e)) return e.GetUInt64();
        if (v.TryGetValue<ulong>(out var u)) return u;
        // A negative number throws OverflowException here rather than wrapping round to a huge
        // one.
        return checked((ulong)ToLong(j));
    }

    static bool ReadVector(JsonNode j, Type t, ref object? value)
    {
        if (j is not JsonArray a) return false;
        Span<float> f = stackalloc float[4];
        int n = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        // The count has to match exactly, so a colour with three numbers is refused rather than
        // given a default alpha.
        if (a.Count != n) return false;
        for (int i = 0; i < n; i++) f[i] = (float)ToDouble(a[i]!);
        if (t == typeof(Vector2)) value = new Vector2(f[0], f[1]);
        else if (t == typeof(Vector3)) value = new Vector3(f[0], f[1], f[2]);
        else if (t == typeof(Vector4)) value = new Vector4(f[0], f[1], f[2], f[3]);
        else if (t == typeof(Quaternion)) value = new Quaternion(f[0], f[1], f[2], f[3]);
        else if (t == typeof(Color)) value = new Color(f[0], f[1], f[2], f[3]);
        else value = new Rect(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>
    /// False means the JSON is no reference or the node is of the wrong kind, and the member stays
    /// as it was. A path or component that is not found returns true with value still null, so the
    /// member is cleared and a warning logged.
    /// </summary>
    static bool ReadReference(JsonNode j, Type t, BuildContext ctx, ref object? value)
    {
        if (j is not JsonObject o || !o.TryGetPropertyValue(RefKey, out var pj) || pj == null) return false;
        // Looks in the tree being built, so its nodes and components must exist before references
        // are read.
        var node = NodePaths.Resolve(ctx.Root, ctx.Holder, pj.GetValue<string>());
        if (node == null)
        {
            Log.Warning($"template '{ctx.Template}': no node at '{pj.GetValue<string>()}'");
            return true;
        }
        if (t.IsInstanceOfType(node)) { value = node; return true; }
        if (t == typeof(SceneObject)) { value = node.Owner; return true; }
        if (!typeof(Component).IsAssignableFrom(t)) return false;
        // The stored type narrows the search when the member is declared as a base class. An
        // unknown name, or a type that does not fit the member, falls back to the declared type.
        var type = o[TypeKey] is { } tn ? ComponentTypes.Find(tn.GetValue<string>()) ?? t : t;
        if (!t.IsAssignableFrom(type)) type = t;
        long index = o[IndexKey] is { } ij ? ToLong(ij) : 0;
        // The index drops only on a match: with 1, the first match lowers it to 0 and the second
        // is taken.
        foreach (var c in node.Owner.Components)
            if (type.IsInstanceOfType(c) && index-- == 0) { value = c; return true; }
        Log.Warning($"template '{ctx.Template}': no {type.Name} at '{pj.GetValue<string>()}'");
        return true;
    }

    /// <summary>
    /// As with references, a missing resolver or asset, or one of the wrong type, still returns
    /// true and leaves null; only JSON without an asset path returns false.
    /// </summary>
    static bool ReadAsset(JsonNode j, Type t, BuildContext ctx, ref object? value)
    {
        if (j is not JsonObject o || o[AssetKey] is not { } pj) return false;
        var path = pj.GetValue<string>();
        if (ctx.Assets == null)
        {
            Log.Warning($"template '{ctx.Template}': no asset resolver for '{path}'");
            return true;
        }
        value = ctx.Assets.Load(path, t);
        if (value == null) Log.Warning($"template '{ctx.Template}': asset '{path}' not found");
        else if (!t.IsInstanceOfType(value)) { Log.Warning($"template '{ctx.Template}': asset '{path}' is not a {t.Name}"); value = null; }
        return true;
    }
}
