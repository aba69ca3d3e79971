using System.Globalization;
using System.Reflection;
using System.Text;

namespace Client;

/// <summary>
/// The methods of <see cref="CustomGenConfig.BlackList"/> that the bindings leave out. An entry is a
/// type name, a method name and, to leave out only some overloads, the parameter type names of one;
/// it covers the type and every registered type derived from it. A left-out member reads as nil in
/// scripts; a left-out overload makes a call with its argument count a script error, so the overloads
/// left in must be told apart from it by their argument counts. An entry that names no registered
/// type's public method is refused, so a misspelt entry cannot leave a member open.
/// </summary>
static class LuaBlackList
{
    /// <summary>Whole member: every argument count refused.</summary>
    public const long Whole = -1;

    /// <summary>
    /// The refused Lua argument counts (self counts for an instance method) of the instance member
    /// key of target's type, as a bit mask; 0 when none, <see cref="Whole"/> when the member is left out.
    /// </summary>
    public static long Refused(object? target, string key)
    {
        if (target == null || !instance.TryGetValue(key, out var byType)) return 0;
        var type = target.GetType();
        long mask = 0;
        foreach (var (declaring, refused) in byType)
            if (declaring.IsAssignableFrom(type)) mask |= refused;
        return mask;
    }

    static Dictionary<string, List<(Type type, long refused)>> instance = new();

    /// <summary>The per-type instance masks <see cref="Refused"/> answers from, made by <see cref="Tables"/>.</summary>
    public static void Use(Dictionary<string, List<(Type type, long refused)>> masks) => instance = masks;

    /// <summary>
    /// Checks the list against the registered types and returns the Lua text of the static table
    /// (global name → member → refused mask) and of the instance names (member → true) that need a look
    /// at the object, with the per-type instance masks for <see cref="Use"/>.
    /// </summary>
    public static (string Text, Dictionary<string, List<(Type type, long refused)>> Instances) Tables()
    {
        var (statics, instances) = Masks();
        var text = new StringBuilder("local black_static = {\n");
        foreach (var (name, members) in statics)
            text.Append("    ").Append(name).Append(" = { ")
                .Append(string.Concat(members.Select(m => m.Key + " = " + m.Value.ToString(CultureInfo.InvariantCulture) + ", "))).Append("},\n");
        text.Append("}\nlocal black_instance = { ");
        foreach (var name in instances.Keys.Order(StringComparer.Ordinal)) text.Append(name).Append(" = true, ");
        return (text.Append("}\n").ToString(), instances);
    }

    /// <summary>
    /// Checks the list against the registered types: the refused argument counts of static members
    /// (global name → member → mask) and of instance members (member → declaring type and mask).
    /// </summary>
    public static Refusals Masks()
    {
        var statics = new SortedDictionary<string, SortedDictionary<string, long>>(StringComparer.Ordinal);
        var instances = new Dictionary<string, List<(Type, long)>>();
        foreach (var entry in CustomGenConfig.BlackList)
        {
            if (entry.Count < 2) throw new InvalidOperationException("BlackList entry needs a type name and a member name: " + string.Join(".", entry));
            string typeName = entry[0], member = entry[1];
            var parameters = entry.Skip(2).ToArray();
            bool matched = false;
            foreach (var script in CustomGenConfig.ScriptTypes.Where(t => Names(t.Type, typeName)))
            {
                if (Refusal(script.Type, member, parameters, BindingFlags.Static | BindingFlags.FlattenHierarchy, 0) is long s)
                {
                    matched = true;
                    if (!statics.TryGetValue(script.Name, out var members)) statics[script.Name] = members = new(StringComparer.Ordinal);
                    members[member] = members.GetValueOrDefault(member) | s;
                }
                if (Refusal(script.Type, member, parameters, BindingFlags.Instance, 1) is long i)
                {
                    matched = true;
                    if (!instances.TryGetValue(member, out var list)) instances[member] = list = new();
                    list.Add((script.Type, i));
                }
            }
            if (!matched) throw new InvalidOperationException($"BlackList entry {string.Join(".", entry)} names no public method of a registered type");
        }
        return new Refusals(statics, instances);
    }

    /// <summary>The refused argument counts of the left-out members, as <see cref="Masks"/> finds them.</summary>
    public sealed record Refusals(SortedDictionary<string, SortedDictionary<string, long>> Statics, Dictionary<string, List<(Type type, long refused)>> Instances)
    {
        /// <summary>Whether the bindings leave out m of the registered type t: a static through t's global name, an instance method on t's objects.</summary>
        public bool LeavesOut(ScriptType t, MethodInfo m)
        {
            long mask = 0;
            if (m.IsStatic) mask = Statics.GetValueOrDefault(t.Name)?.GetValueOrDefault(m.Name) ?? 0;
            else if (Instances.TryGetValue(m.Name, out var byType))
                foreach (var (declaring, refused) in byType)
                    if (declaring.IsAssignableFrom(t.Type)) mask |= refused;
            return (mask & Counts(m, m.IsStatic ? 0 : 1)) != 0;
        }
    }

    /// <summary>Whether t is the named type or derives from it.</summary>
    static bool Names(Type t, string typeName)
    {
        for (var b = t; b != null; b = b.BaseType) if (b.Name == typeName) return true;
        return false;
    }

    /// <summary>
    /// The refused argument counts of t's methods called member in the scope, or none when t has no
    /// such method (or no such overload): every count when the entry names no parameters or covers
    /// every overload.
    /// </summary>
    static long? Refusal(Type t, string member, string[] parameters, BindingFlags scope, int self)
    {
        var methods = t.GetMethods(BindingFlags.Public | scope).Where(m => m.Name == member && !m.IsSpecialName).ToList();
        if (methods.Count == 0) return null;
        if (parameters.Length == 0) return Whole;
        var left = methods.Where(m => m.GetParameters().Select(p => p.ParameterType.Name).SequenceEqual(parameters)).ToList();
        if (left.Count == 0) return null;
        var kept = methods.Except(left).ToList();
        if (kept.Count == 0) return Whole;
        long refused = left.Aggregate(0L, (mask, m) => mask | Counts(m, self));
        long allowed = kept.Aggregate(0L, (mask, m) => mask | Counts(m, self));
        if ((refused & allowed) != 0)
            throw new InvalidOperationException($"BlackList entry {t.Name}.{member}({string.Join(", ", parameters)}): an overload left in takes the same number of arguments");
        return refused;
    }

    /// <summary>The Lua argument counts a call of m can have, as a bit mask.</summary>
    static long Counts(MethodInfo m, int self)
    {
        var parameters = m.GetParameters();
        long mask = 0;
        for (int count = parameters.Count(p => !p.IsOptional); count <= parameters.Length; count++) mask |= 1L << (self + count);
        return mask;
    }
}
