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

    const string Bootstrap = """
        local bytes_to_string, describe_error, probe = ...

        -- a native exception raised into Lua reads as its own message
        getmetatable(probe).__tostring = describe_error

        -- statics that hand out byte arrays give scripts Lua strings
        local members = {}
        for name, set in pairs(byte_members) do members[_G[name]] = set end
        local class_mt = debug.getregistry().luaNet_class
        local class_index = class_mt.__index
        local wrapped = {}
        local function convert(result, ...) return bytes_to_string(result), ... end
        class_mt.__index = function(class, key)
            local value = class_index(class, key)
            local set = members[class]
            local kind = set and set[key]
            if kind == nil then return value end
            if kind == 'value' then return bytes_to_string(value) end
            local per_class = wrapped[class]
            if per_class == nil then per_class = {} wrapped[class] = per_class end
            local w = per_class[key]
            if w == nil then
                w = function(...) return convert(value(...)) end
                per_class[key] = w
            end
            return w
        end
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
        var text = new StringBuilder("local byte_members = {\n");
        foreach (var t in CustomGenConfig.ScriptTypes)
        {
            var names = ByteMembers(t.Type);
            if (names.Count == 0) continue;
            text.Append("    ").Append(t.Name).Append(" = {");
            foreach (var (member, kind) in names) text.Append(' ').Append(member).Append(" = '").Append(kind).Append("',");
            text.Append(" },\n");
        }
        return text.Append("}\n").ToString();
    }

    static string ImportText()
    {
        var text = new StringBuilder();
        foreach (var assembly in CustomGenConfig.ScriptTypes.Select(t => t.Type.Assembly).Distinct())
            text.Append("luanet.load_assembly('").Append(assembly.GetName().Name).Append("')\n");
        foreach (var t in CustomGenConfig.ScriptTypes)
            text.Append(t.Name).Append(" = luanet.import_type('").Append(t.Type.FullName).Append("')\n");
        return text.ToString();
    }

    /// <summary>Static methods ("method"), fields and properties ("value") of t that give out a byte array.</summary>
    static Dictionary<string, string> ByteMembers(Type t)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var names = new Dictionary<string, string>();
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
