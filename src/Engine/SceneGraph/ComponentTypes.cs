using System.Reflection;
using Engine.Logging;

namespace Engine.SceneGraph;

/// <summary>
/// The component and node types that templates and scripts may name: every such type of the
/// assemblies registered here (the engine's own from the start), found by full or simple name.
/// A dotted name that matches no full name falls back to its last segment, so templates written
/// before a type moved to another namespace still find it.
/// </summary>
public static class ComponentTypes
{
    static readonly List<Assembly> assemblies = new() { typeof(Component).Assembly };
    static readonly Dictionary<(Type, string), Type?> byName = new();
    static readonly object gate = new();

    /// <summary>Makes the component and node types of an assembly known by name.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byName.Clear();
        }
    }

    /// <summary>The component type with this full or simple name; a full name wins, then the first assembly registered.</summary>
    public static Type? Find(string name) => Find(name, typeof(Component));

    /// <summary>The node type with this full or simple name.</summary>
    public static Type? FindNodeType(string name) => Find(name, typeof(Node));

    static Type? Find(string name, Type baseType)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (gate)
        {
            if (byName.TryGetValue((baseType, name), out var cached)) return cached;
            Type? found = null, simple = null;
            int dot = name.LastIndexOf('.');
            var simpleName = dot < 0 ? name : name[(dot + 1)..];
            foreach (var a in assemblies)
            {
                foreach (var t in Types(a, baseType))
                {
                    if (t.FullName == name) { found = t; break; }
                    if (simple == null && t.Name == simpleName) simple = t;
                }
                if (found != null) break;
            }
            found ??= simple;
            byName[(baseType, name)] = found;
            return found;
        }
    }

    static IEnumerable<Type> Types(Assembly a, Type baseType)
    {
        Type?[] all;
        try { all = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types; }
        foreach (var t in all)
            if (t != null && !t.IsAbstract && baseType.IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                yield return t;
    }

    /// <summary>Adds a component named by its type name; logs and returns null when no such type is known.</summary>
    public static Component? AddComponent(this SceneObject o, string typeName)
    {
        var type = Find(typeName);
        if (type == null)
        {
            Log.Warning($"no component type named '{typeName}'");
            return null;
        }
        return o.AddComponent(type);
    }
}
