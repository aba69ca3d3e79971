using System.Reflection;
using System.Text;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// Wires a new interpreter to the native side from <see cref="CustomGenConfig"/>: the callback shapes,
/// the script-facing types as globals, readable native errors, and byte results that scripts receive
/// as Lua strings. Afterwards the binding layer's own importer is removed, so scripts reach exactly
/// the registered types and what those hand out.
/// </summary>
static class LuaBindings
{
    static readonly KeraLua.LuaFunction bytesToString = BytesToString;

    // Runs after ByteMembersText's tables: static_members (global name → member → kind) and
    // instance_members (member → kind), kind 'method' or 'value'.
    const string Bootstrap = """
        local bytes_to_string, describe_error, probe = ...
        local registry = debug.getregistry()

        -- a native exception raised into Lua reads as its own message
        getmetatable(probe).__tostring = describe_error

        -- members that hand out byte arrays give scripts Lua strings
        local function convert(result, ...) return bytes_to_string(result), ... end
        local function converting(index, kind_of)
            local wrapped = setmetatable({}, { __mode = 'k' })
            return function(target, key)
                local value = index(target, key)
                local kind = kind_of(target, key)
                if kind == nil or value == nil then return value end
                if kind == 'value' then return bytes_to_string(value) end
                local w = wrapped[value]
                if w == nil then
                    w = function(...) return convert(value(...)) end
                    wrapped[value] = w
                end
                return w
            end
        end

        local classes = {}
        for name, set in pairs(static_members) do classes[_G[name]] = set end
        local class_mt = registry.luaNet_class
        class_mt.__index = converting(class_mt.__index, function(class, key)
            local set = classes[class]
            return set and set[key]
        end)
        -- every object metatable made from now on indexes through this
        registry.luaNet_indexfunction = converting(registry.luaNet_indexfunction, function(_, key)
            return instance_members[key]
        end)
        luanet = nil
        """;

    public static void Install(NLua.Lua lua)
    {
        foreach (var shape in CustomGenConfig.CallbackShapes) lua.RegisterLuaDelegateType(shape.Delegate, shape.Call);
        lua.DoString(ImportText(), "bindings");


        lua.State.PushCFunction(bytesToString);
        lua.State.SetGlobal("__bytes_to_string");
        var describe = lua.RegisterFunction("__describe_error", typeof(LuaBindings).GetMethod(nameof(DescribeError), BindingFlags.NonPublic | BindingFlags.Static));
        using var bootstrap = lua.LoadString(ByteMembersText() + Bootstrap, "bindings");
        bootstrap.Call(lua["__bytes_to_string"], describe, new LuaScriptException("", ""));
        lua["__bytes_to_string"] = null;
        lua["__describe_error"] = null;
        describe.Dispose();
    }

    static string ByteMembersText()
    {
        var text = new StringBuilder("local static_members = {\n");
        var instance = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in CustomGenConfig.ScriptTypes)
        {
            var statics = ByteMembers(t.Type, BindingFlags.Static | BindingFlags.FlattenHierarchy);
            if (statics.Count > 0) text.Append("    ").Append(t.Name).Append(" = { ").Append(Entries(statics)).Append(" },\n");
            foreach (var (member, kind) in ByteMembers(t.Type, BindingFlags.Instance)) instance.TryAdd(member, kind);
        }
        return text.Append("}\nlocal instance_members = { ").Append(Entries(instance)).Append(" }\n").ToString();
    }

    static string Entries(IEnumerable<KeyValuePair<string, string>> members) =>
        string.Concat(members.Select(m => m.Key + " = '" + m.Value + "', "));

    static string ImportText()
    {
        var text = new StringBuilder();
        foreach (var assembly in CustomGenConfig.ScriptTypes.Select(t => t.Type.Assembly).Distinct())
            text.Append("luanet.load_assembly('").Append(assembly.GetName().Name).Append("')\n");
        foreach (var t in CustomGenConfig.ScriptTypes)
            text.Append(t.Name).Append(" = luanet.import_type('").Append(t.Type.FullName).Append("')\n");
        return text.ToString();
    }

    /// <summary>Public methods ("method"), fields and properties ("value") of t that give out a byte array.</summary>
    static SortedDictionary<string, string> ByteMembers(Type t, BindingFlags scope)
    {
        var flags = BindingFlags.Public | scope;
        var names = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in t.GetMethods(flags)) if (m.ReturnType == typeof(byte[])) names[m.Name] = "method";
        foreach (var f in t.GetFields(flags)) if (f.FieldType == typeof(byte[])) names[f.Name] = "value";
        foreach (var p in t.GetProperties(flags)) if (p.PropertyType == typeof(byte[])) names[p.Name] = "value";
        return names;
    }

    static string DescribeError(object error) =>
        error is LuaScriptException { IsNetException: true, InnerException: { } inner } e
            ? $"{e.Source}{inner.GetType().Name}: {inner.Message}"
            : error.ToString() ?? "";

    /// <summary>A byte array becomes a Lua string with the same bytes; any other value stays as it is.</summary>
    static int BytesToString(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        state.SetTop(1);
        var env = LuaEnv.Current;
        if (env == null || state.Type(1) != KeraLua.LuaType.UserData) return 1;
        var main = env.Interpreter.State;
        state.PushCopy(1);
        if (state.Handle != main.Handle) state.XMove(main, 1);
        if (env.Interpreter.Pop() is byte[] bytes) state.PushBuffer(bytes);
        return 1;
    }
}
