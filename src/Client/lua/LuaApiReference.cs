using System.Globalization;
using System.Reflection;
using System.Text;

namespace Client;

/// <summary>
/// Development tool: writes the reference of what scripts can reach (docs/lua-api.md) from
/// <see cref="CustomGenConfig"/> as the bindings read it — each registered type under its global
/// name with its public constructors, methods, properties, fields and events (the black list's
/// left-out methods omitted), enum values, and the callback shapes a script function converts to;
/// each type and member with the summary of its documentation comment (<see cref="DocComments"/>).
/// The text depends on the configuration and the types alone, so a test can hold the committed
/// file to it.
/// </summary>
public static partial class LuaApiReference
{
    /// <summary>The command that rewrites the committed reference, from the repository root.</summary>
    public const string Command = "dotnet run --project src/ContentBuilder -- lua-api docs/lua-api.md";

    const BindingFlags Public = BindingFlags.Public | BindingFlags.DeclaredOnly;

    static readonly NullabilityInfoContext nullability = new();

    static readonly DocComments docs = new();

    static readonly Dictionary<Type, string> keywords = new()
    {
        [typeof(void)] = "void", [typeof(object)] = "object", [typeof(string)] = "string", [typeof(bool)] = "bool",
        [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte", [typeof(short)] = "short", [typeof(ushort)] = "ushort",
        [typeof(int)] = "int", [typeof(uint)] = "uint", [typeof(long)] = "long", [typeof(ulong)] = "ulong",
        [typeof(float)] = "float", [typeof(double)] = "double", [typeof(decimal)] = "decimal", [typeof(char)] = "char",
    };

    /// <summary>The whole reference, Markdown with "\n" line ends.</summary>
    public static string Write()
    {
        var refusals = LuaBlackList.Masks();
        var types = CustomGenConfig.ScriptTypes.OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var registered = types.Select(t => t.Type).ToHashSet();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"""
            # Lua API reference

            What the scripts can reach of the native side, generated from the binding configuration
            (`src/Client/lua/CustomGenConfig.cs`); do not edit it by hand. After a change to the configuration, or to
            a registered type, rewrite it from the repository root with `{Command}`
            (a test fails while this file differs from what that command writes).

            Each type below is a Lua global under its name. Static members are reached through it
            (`UIUtil.SetText(node, "hi")`, `GameConst.Name`), constructors by calling it (`Sprite(...)`),
            instance members through an object (`node:Find("a/b")`, `node.Name`). Members named in the
            black list are left out: they read as nil, or, for one overload, a call with its argument
            count is a script error. A member that gives out a `byte[]` gives the script a Lua string with
            the same bytes, and a Lua string passes for a `byte[]` parameter. A script function passes for
            a parameter of one of the callback shapes; it is dropped when the scripts restart. Objects the
            members hand out keep their own members, whether or not their type is listed here. Beside each
            type and member stands the summary of its documentation comment in the native code.


            """);
        WriteCallbackShapes(text);
        WriteModules(text);
        text.Append("## Types\n\n| global | native type | kind |\n| --- | --- | --- |\n");
        foreach (var t in types)
            text.Append(CultureInfo.InvariantCulture, $"| [{t.Name}](#{Anchor(t.Name)}) | `{t.Type.FullName!.Replace('+', '.')}` | {Kind(t.Type)} |\n");
        foreach (var t in types) WriteType(text, t, registered, refusals);
        return text.ToString().ReplaceLineEndings("\n");
    }

    static void WriteCallbackShapes(StringBuilder text)
    {
        text.Append("## Callback shapes\n\nA script function passed for a parameter of one of these types is called with its arguments.\n\n")
            .Append("| callback type | the script function is called as |\n| --- | --- |\n");
        foreach (var shape in CustomGenConfig.CallbackShapes)
        {
            var invoke = shape.Delegate.GetMethod("Invoke")!;
            text.Append(CultureInfo.InvariantCulture, $"| `{TypeName(shape.Delegate)}` | `{ReturnName(invoke)} function({Parameters(invoke)})` |\n");
        }
        text.Append('\n');
    }

    static void WriteType(StringBuilder text, ScriptType t, HashSet<Type> registered, LuaBlackList.Refusals refusals)
    {
        var type = t.Type;
        text.Append(CultureInfo.InvariantCulture, $"\n### {t.Name}\n\n`{type.FullName!.Replace('+', '.')}`, {Kind(type)}");
        var inherited = RegisteredBase(type, registered);
        if (inherited != null) text.Append(CultureInfo.InvariantCulture, $"; also the members of [{inherited.Name}](#{Anchor(inherited.Name)})");
        text.Append(".\n");
        if (docs.Summary(type) is { Length: > 0 } summary) text.Append('\n').Append(summary).Append('\n');
        if (type.IsEnum)
        {
            text.Append("\n| value | number |\n| --- | --- |\n");
            foreach (var name in Enum.GetNames(type))
                text.Append(CultureInfo.InvariantCulture, $"| `{t.Name}.{name}` | {Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)} |\n");
            return;
        }
        var own = OwnLevels(type, inherited).ToList();
        var ctors = type.IsAbstract ? [] : type.GetConstructors().Select(c => WithSummary($"{t.Name}({Parameters(c)})", c)).Order(StringComparer.Ordinal).ToList();
        // statics are reached through the global of the type, inherited ones included
        var statics = Members(type.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy), t, refusals);
        var instance = Members(own.SelectMany(l => l.GetMembers(Public | BindingFlags.Instance)), t, refusals);
        Section(text, "Constructors", ctors);
        Section(text, "Static members", statics);
        Section(text, "Instance members", instance);
    }

    static void Section(StringBuilder text, string title, List<string> lines)
    {
        if (lines.Count == 0) return;
        text.Append(CultureInfo.InvariantCulture, $"\n{title}:\n\n");
        foreach (var line in lines) text.Append("- ").Append(line).Append('\n');
    }

    /// <summary>The type and its bases up to (not including) the nearest registered base or object.</summary>
    static IEnumerable<Type> OwnLevels(Type type, Type? stop)
    {
        for (var b = type; b != null && b != stop && b != typeof(object) && b != typeof(ValueType) && b != typeof(Enum); b = b.BaseType)
            yield return b;
    }

    static Type? RegisteredBase(Type type, HashSet<Type> registered)
    {
        for (var b = type.BaseType; b != null; b = b.BaseType) if (registered.Contains(b)) return b;
        return null;
    }

    static string Kind(Type t) =>
        t.IsEnum ? "enum" : t.IsValueType ? "struct" : t.IsInterface ? "interface" : t.IsAbstract && t.IsSealed ? "static class" : t.IsAbstract ? "abstract class" : "class";

    /// <summary>The signatures of the members scripts reach, sorted by name and then signature.</summary>
    static List<string> Members(IEnumerable<MemberInfo> members, ScriptType t, LuaBlackList.Refusals refusals)
    {
        var lines = new List<(string Name, string Line)>();
        foreach (var m in members)
        {
            if (m.DeclaringType == typeof(object)) continue;
            string? line = m switch
            {
                MethodInfo method when !method.IsSpecialName && !refusals.LeavesOut(t, method) =>
                    $"{Static(method.IsStatic)}{ReturnName(method)} {method.Name}{Generics(method)}({Parameters(method)})",
                PropertyInfo p when p.GetIndexParameters().Length == 0 =>
                    $"{Static(p.GetMethod?.IsStatic ?? p.SetMethod!.IsStatic)}{TypeName(p.PropertyType, nullability.Create(p).ReadState)} {p.Name} {{ {Accessors(p)}}}",
                FieldInfo f when !f.IsSpecialName =>
                    $"{(f.IsLiteral ? "const " : f.IsStatic ? "static " : "")}{(f.IsInitOnly ? "readonly " : "")}{TypeName(f.FieldType, nullability.Create(f).ReadState)} {f.Name}",
                EventInfo e => $"{Static(e.AddMethod!.IsStatic)}event {TypeName(e.EventHandlerType!)} {e.Name}",
                _ => null,
            };
            if (line != null) lines.Add((m.Name, WithSummary(line, m)));
        }
        return lines.OrderBy(l => l.Name, StringComparer.Ordinal).ThenBy(l => l.Line, StringComparer.Ordinal).Select(l => l.Line).Distinct().ToList();
    }

    /// <summary>A member's line: its signature as code, then its summary when it has one.</summary>
    static string WithSummary(string signature, MemberInfo member) =>
        docs.Summary(member) is { Length: > 0 } summary ? $"`{signature}`: {summary}" : $"`{signature}`";

    static string Static(bool isStatic) => isStatic ? "static " : "";

    static string Accessors(PropertyInfo p) =>
        (p.GetMethod is { IsPublic: true } ? "get; " : "") + (p.SetMethod is { IsPublic: true } ? "set; " : "");

    static string Generics(MethodInfo m) =>
        m.IsGenericMethodDefinition ? "<" + string.Join(", ", m.GetGenericArguments().Select(a => a.Name)) + ">" : "";

    static string ReturnName(MethodInfo m) => TypeName(m.ReturnType, nullability.Create(m.ReturnParameter).ReadState);

    static string Parameters(MethodBase m) => string.Join(", ", m.GetParameters().Select(Parameter));

    static string Parameter(ParameterInfo p)
    {
        var type = p.ParameterType;
        string prefix = p.IsOut ? "out " : type.IsByRef ? "ref " : p.IsDefined(typeof(ParamArrayAttribute)) ? "params " : "";
        if (type.IsByRef) type = type.GetElementType()!;
        var text = prefix + TypeName(type, nullability.Create(p).ReadState) + " " + p.Name;
        return p.HasDefaultValue ? text + " = " + Literal(p.DefaultValue, type) : text;
    }

    static string Literal(object? value, Type type) => value switch
    {
        null => type.IsValueType && Nullable.GetUnderlyingType(type) == null ? "default" : "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        char c => "'" + c + "'",
        _ when type.IsEnum => TypeName(type) + "." + Enum.GetName(type, value),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static string TypeName(Type t, NullabilityState state = NullabilityState.Unknown)
    {
        string name;
        if (keywords.TryGetValue(t, out var keyword)) name = keyword;
        else if (Nullable.GetUnderlyingType(t) is { } underlying) return TypeName(underlying) + "?";
        else if (t.IsArray) name = TypeName(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        else if (t.IsGenericParameter) name = t.Name;
        else
        {
            var outer = t.IsNested && !t.IsGenericParameter ? TypeName(t.DeclaringType!) + "." : "";
            var bare = t.Name;
            int tick = bare.IndexOf('`', StringComparison.Ordinal);
            if (tick >= 0) bare = bare[..tick];
            // a nested type of a generic type repeats its outer type's arguments; show only its own
            var args = t.GetGenericArguments().Skip(t.IsNested ? t.DeclaringType!.GetGenericArguments().Length : 0).ToList();
            name = outer + bare + (args.Count > 0 ? "<" + string.Join(", ", args.Select(a => TypeName(a))) + ">" : "");
        }
        return state == NullabilityState.Nullable && !t.IsValueType ? name + "?" : name;
    }

    /// <summary>The anchor Markdown viewers give a heading of one word.</summary>
    static string Anchor(string name) => name.ToLowerInvariant();
}
