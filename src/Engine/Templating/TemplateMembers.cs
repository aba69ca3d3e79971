using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.SceneGraph;

namespace Engine.Templating;

/// <summary>
/// One saved value of a component, node or record: a public field, a read-write property, or a
/// read-only property holding a list, which is refilled in place. One marked
/// <see cref="TemplateSavedWhenAttribute"/> is saved only while its owner's condition holds.
/// </summary>
internal sealed class TemplateMember
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;
    readonly PropertyInfo? savedWhen;

    public TemplateMember(FieldInfo f) { field = f; Name = f.Name; Type = f.FieldType; savedWhen = Condition(f); }
    public TemplateMember(PropertyInfo p) { property = p; Name = p.Name; Type = p.PropertyType; savedWhen = Condition(p); }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>Whether the owner holds a value of its own to save.</summary>
    public bool IsSaved(object owner) => savedWhen == null || (bool)savedWhen.GetValue(owner)!;

    static PropertyInfo? Condition(MemberInfo m)
    {
        if (m.GetCustomAttribute<TemplateSavedWhenAttribute>(true) is not { } a) return null;
        var p = m.DeclaringType!.GetProperty(a.Condition, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        return p != null && p.PropertyType == typeof(bool) && p.GetMethod != null ? p
            : throw new InvalidOperationException($"{m.DeclaringType.Name}.{m.Name} is saved when '{a.Condition}', which is no bool property of it");
    }

    public object? Get(object owner) => field != null ? field.GetValue(owner) : property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (field != null) field.SetValue(owner, value);
        else if (property!.SetMethod?.IsPublic == true) property.SetValue(owner, value);
        else if (property.GetValue(owner) is IList list && value is IList items && !ReferenceEquals(list, items))
        {
            list.Clear();
            foreach (var item in items) list.Add(item);
        }
    }
}

/// <summary>The saved members of each type, found once: what templates store and clones copy.</summary>
internal static class TemplateMembers
{
    static readonly ConcurrentDictionary<Type, TemplateMember[]> cache = new();

    /// <summary>
    /// Public instance fields and read-write properties of supported types, in declaration order from
    /// the most basic type down; members of the engine's own bases (component, node) are left out.
    /// </summary>
    public static TemplateMember[] Of(Type type) => cache.GetOrAdd(type, Find);

    static TemplateMember[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Node) && t != typeof(ValueType); t = t.BaseType)
            chain.Insert(0, t);
        var list = new List<TemplateMember>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || Ignored(f) || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (TemplateValues.IsSupported(f.FieldType, 0)) list.Add(new TemplateMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || Ignored(p)) continue;
                bool listInPlace = p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(List<>);
                if (p.SetMethod?.IsPublic != true && !listInPlace) continue;
                if (TemplateValues.IsSupported(p.PropertyType, 0)) list.Add(new TemplateMember(p));
            }
        }
        return list.ToArray();
    }

    static bool Ignored(MemberInfo m) => m.IsDefined(typeof(TemplateIgnoreAttribute), true);
}
