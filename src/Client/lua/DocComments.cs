using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Client;

/// <summary>
/// The summaries of the documentation comments the build writes beside each assembly (NAME.xml), by
/// member: what the Lua API reference shows beside each type and member. A member without one, or an
/// assembly without its file, has none.
/// </summary>
public sealed partial class DocComments
{
    readonly Dictionary<Assembly, Dictionary<string, string>> byAssembly = new();

    /// <summary>The summary of a type, a method, a constructor, a property, a field or an event, on one line; "" when it has none.</summary>
    public string Summary(MemberInfo member)
    {
        var assembly = (member as Type ?? member.DeclaringType)!.Assembly;
        if (!byAssembly.TryGetValue(assembly, out var summaries)) byAssembly[assembly] = summaries = Read(assembly);
        return summaries.TryGetValue(Id(member), out var summary) ? summary : "";
    }

    static Dictionary<string, string> Read(Assembly assembly)
    {
        var summaries = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = Path.ChangeExtension(assembly.Location, ".xml");
        if (assembly.Location.Length == 0 || !File.Exists(file)) return summaries;
        foreach (var member in XDocument.Load(file).Descendants("member"))
            if (member.Attribute("name")?.Value is { } name && member.Element("summary") is { } summary)
                summaries[name] = Text(summary);
        return summaries;
    }

    /// <summary>The summary as plain text: references by their last name, code in backticks, white space as single blanks.</summary>
    static string Text(XElement summary)
    {
        var text = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            text.Append(node switch
            {
                XText t => t.Value,
                XElement { Name.LocalName: "see" or "seealso" } e => e.Attribute("cref")?.Value is { } cref ? Shown(cref) : e.Attribute("langword")?.Value ?? e.Value,
                XElement { Name.LocalName: "paramref" or "typeparamref" } e => e.Attribute("name")?.Value ?? "",
                XElement { Name.LocalName: "c" } e => "`" + e.Value + "`",
                XElement e => e.Value,
                _ => "",
            });
        }
        return Blanks().Replace(text.ToString(), " ").Trim().Replace("|", "\\|", StringComparison.Ordinal);
    }

    /// <summary>A reference "M:Ns.Type.Member(args)" as "Type.Member", a type "T:Ns.Type" as "Type".</summary>
    static string Shown(string cref)
    {
        var name = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        int open = name.IndexOf('(', StringComparison.Ordinal);
        if (open >= 0) name = name[..open];
        var parts = name.Split('.');
        if (parts[^1] == "#ctor" && parts.Length > 1) parts = parts[..^1];
        bool typeOnly = cref.StartsWith("T:", StringComparison.Ordinal) || parts.Length < 2;
        var shown = typeOnly ? parts[^1] : parts[^2] + "." + parts[^1];
        return Generic().Replace(shown, "");
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Blanks();

    [GeneratedRegex(@"`+\d+")]
    private static partial Regex Generic();

    /// <summary>The documentation id of a member, as the compiler writes it in the file.</summary>
    static string Id(MemberInfo member) => member switch
    {
        Type t => "T:" + TypeId(t),
        ConstructorInfo c => "M:" + TypeId(c.DeclaringType!) + ".#ctor" + ParameterIds(c),
        MethodInfo m => "M:" + TypeId(m.DeclaringType!) + "." + m.Name + (m.IsGenericMethodDefinition ? "``" + m.GetGenericArguments().Length : "") + ParameterIds(m),
        PropertyInfo p => "P:" + TypeId(p.DeclaringType!) + "." + p.Name,
        FieldInfo f => "F:" + TypeId(f.DeclaringType!) + "." + f.Name,
        EventInfo e => "E:" + TypeId(e.DeclaringType!) + "." + e.Name,
        _ => "",
    };

    /// <summary>A type's id: its namespace and name, nested types after their outer type, generic types with their count.</summary>
    static string TypeId(Type t) => (t.IsNested ? TypeId(t.DeclaringType!) : t.Namespace) + "." + t.Name;

    static string ParameterIds(MethodBase m)
    {
        var parameters = m.GetParameters();
        return parameters.Length == 0 ? "" : "(" + string.Join(",", parameters.Select(p => ParameterId(p.ParameterType))) + ")";
    }

    /// <summary>A parameter's type as ids name it: generic arguments in braces, a type's own parameters by position.</summary>
    static string ParameterId(Type t)
    {
        if (t.IsByRef) return ParameterId(t.GetElementType()!) + "@";
        if (t.IsArray) return ParameterId(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (t.IsGenericParameter) return (t.DeclaringMethod != null ? "``" : "`") + t.GenericParameterPosition;
        if (!t.IsGenericType) return TypeId(t);
        var definition = t.GetGenericTypeDefinition();
        var name = TypeId(definition);
        return name[..name.IndexOf('`', StringComparison.Ordinal)] + "{" + string.Join(",", t.GetGenericArguments().Select(ParameterId)) + "}";
    }
}
