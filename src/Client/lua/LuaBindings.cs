using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// Wires a new interpreter to the native side from <see cref="CustomGenConfig"/>: the callback shapes,
/// the script-facing types as globals, readable native errors, byte results that scripts receive
/// as Lua strings, and the black list's members left out (<see cref="LuaBlackList"/>). Afterwards the
/// binding layer's own importer is removed, so scripts reach exactly the registered types and what
/// those hand out.
/// <para>
/// The binding layer keeps, per native method, the argument conversions of its last call and reuses
/// them while the argument count stays the same: a nil after a function would arrive as a callback
/// bound to no function, and a function after a nil raises an exception inside the binding layer's
/// native entry, which ends the process. So a script function passed where
/// a method takes a registered callback shape is made into that callback before the call; the method
/// then always sees a native object or nil there, which convert alike. Every native method reached
/// through a type or an object also runs guarded (<see cref="GuardedCall"/>), so no other argument
/// that the reused conversions cannot take ends the process either.
/// </para>
/// <para>
/// The binding layer's own metamethods (reading and writing members of types and objects, calling a
/// type to construct one, calling a delegate) raise their errors by jumping out of their native
/// frame, which the runtime does not survive reliably: a collection started meanwhile can walk the
/// abandoned frame and end the process. They are replaced by Lua functions that run the same
/// lookups guarded (<see cref="GuardedMeta"/>) and raise the error from Lua instead.
/// </para>
/// </summary>
static class LuaBindings
{
    static readonly KeraLua.LuaFunction bytesToString = BytesToString, guardedCall = GuardedCall, guardedMeta = GuardedMeta;

    /// <summary>
    /// The binding layer's metamethods, by the number the bootstrap passes: their inner forms, which
    /// leave a failure on the stack where the metamethods themselves jump out with it.
    /// </summary>
    static readonly string[] MetaMethods =
        ["GetClassMethodInternal", "SetClassFieldOrPropertyInternal", "CallConstructorInternal", "GetMethodInternal", "SetFieldOrPropertyInternal", "CallDelegateInternal"];
    static readonly ConditionalWeakTable<NLua.Lua, Func<LuaState, int>[]> metaMethods = new();

    // Runs after MemberTables' tables: static_members (global name → member → kind) and
    // instance_members (member → kind), kind 'method' or 'value'; static_callbacks (global name →
    // member → places) and instance_callbacks (member → places), places: Lua argument count → argument
    // index → callback shape number (self counts as the first argument of an instance method).
    static readonly string Bootstrap = ClientScripts.Read("bindings.lua");

    public static void Install(NLua.Lua lua)
    {
        var tables = BindingTables.Current();
        LuaBlackList.Use(tables.BlackListMasks);
        foreach (var shape in CustomGenConfig.CallbackShapes) lua.RegisterLuaDelegateType(shape.Delegate, shape.Call);
        lua.DoString(tables.Imports, "bindings");

        lua.State.PushCFunction(bytesToString);
        lua.State.SetGlobal("__bytes_to_string");
        var describe = lua.RegisterFunction("__describe_error", typeof(LuaBindings).GetMethod(nameof(DescribeError), BindingFlags.NonPublic | BindingFlags.Static));
        var toCallback = lua.RegisterFunction("__to_callback", typeof(LuaBindings).GetMethod(nameof(ToCallback), BindingFlags.NonPublic | BindingFlags.Static));
        var refused = lua.RegisterFunction("__refused", typeof(LuaBlackList).GetMethod(nameof(LuaBlackList.Refused)));
        using var bootstrap = lua.LoadString(tables.Members + Bootstrap, "bindings");
        lua.State.PushCFunction(guardedCall);
        lua.State.SetGlobal("__guarded_call");
        lua.State.PushCFunction(guardedMeta);
        lua.State.SetGlobal("__guarded_meta");
        metaMethods.AddOrUpdate(lua, InnerMetaMethods(lua));
        bootstrap.Call(lua["__bytes_to_string"], describe, toCallback, lua["__guarded_call"], lua["__guarded_meta"], refused, new LuaScriptException("", ""));
        lua["__guarded_call"] = null;
        lua["__guarded_meta"] = null;
        lua["__bytes_to_string"] = null;
        lua["__describe_error"] = null;
        lua["__to_callback"] = null;
        lua["__refused"] = null;
        describe.Dispose();
        toCallback.Dispose();
        refused.Dispose();
    }

    /// <summary>The Lua text of the member and callback tables the bootstrap reads.</summary>
    internal static string MemberTables()
    {
        var text = new StringBuilder("local static_members = {\n");
        var callbacks = new StringBuilder("local static_callbacks = {\n");
        var instance = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var instanceCallbacks = new SortedDictionary<string, CallbackPlaces>(StringComparer.Ordinal);
        foreach (var t in CustomGenConfig.ScriptTypes)
        {
            var statics = ByteMembers(t.Type, BindingFlags.Static | BindingFlags.FlattenHierarchy);
            if (statics.Count > 0) text.Append("    ").Append(t.Name).Append(" = { ").Append(Entries(statics)).Append(" },\n");
            var staticCallbacks = new SortedDictionary<string, CallbackPlaces>(StringComparer.Ordinal);
            AddCallbackMembers(t.Type, BindingFlags.Static | BindingFlags.FlattenHierarchy, 0, staticCallbacks);
            if (staticCallbacks.Count > 0) callbacks.Append("    ").Append(t.Name).Append(" = { ").Append(Places(staticCallbacks)).Append(" },\n");
            foreach (var (member, kind) in ByteMembers(t.Type, BindingFlags.Instance)) instance.TryAdd(member, kind);
            AddCallbackMembers(t.Type, BindingFlags.Instance, 1, instanceCallbacks);
        }
        return text.Append("}\nlocal instance_members = { ").Append(Entries(instance)).Append(" }\n")
            .Append(callbacks).Append("}\nlocal instance_callbacks = { ").Append(Places(instanceCallbacks)).Append(" }\n").ToString();
    }

    /// <summary>Lua argument count → argument index → callback shape number, for the overloads of one member name.</summary>
    sealed class CallbackPlaces : SortedDictionary<int, SortedDictionary<int, int>>;

    /// <summary>
    /// Adds the public methods of t with a parameter of a registered callback shape; self is 1 when
    /// the object itself comes first among the Lua arguments, else 0. Overloads of one name that want
    /// different shapes at the same place cannot be told apart by the scripts' arguments and are refused.
    /// </summary>
    static void AddCallbackMembers(Type t, BindingFlags scope, int self, SortedDictionary<string, CallbackPlaces> members)
    {
        var shapes = CustomGenConfig.CallbackShapes;
        foreach (var m in t.GetMethods(BindingFlags.Public | scope))
        {
            var parameters = m.GetParameters();
            var at = new SortedDictionary<int, int>();
            for (int i = 0; i < parameters.Length; i++)
            {
                int shape = shapes.FindIndex(s => s.Delegate == parameters[i].ParameterType);
                if (shape >= 0) at[self + i + 1] = shape + 1;
            }
            if (at.Count == 0) continue;
            if (!members.TryGetValue(m.Name, out var places)) members[m.Name] = places = new CallbackPlaces();
            int required = parameters.Count(p => !p.IsOptional);
            for (int count = self + required; count <= self + parameters.Length; count++)
            {
                if (!places.TryGetValue(count, out var known)) places[count] = known = new SortedDictionary<int, int>();
                foreach (var (index, shape) in at.Where(a => a.Key <= count))
                {
                    if (known.TryGetValue(index, out int other) && other != shape)
                        throw new InvalidOperationException($"{t.Name}.{m.Name}: overloads with {count - self} arguments want the callbacks {shapes[other - 1].Delegate.Name} and {shapes[shape - 1].Delegate.Name} as argument {index - self}");
                    known[index] = shape;
                }
            }
        }
    }

    static string Places(SortedDictionary<string, CallbackPlaces> members) =>
        string.Concat(members.Select(m => m.Key + " = { " + string.Concat(m.Value.Select(c =>
            "[" + c.Key.ToString(CultureInfo.InvariantCulture) + "] = { " +
            string.Concat(c.Value.Select(a => "[" + a.Key.ToString(CultureInfo.InvariantCulture) + "] = " + a.Value.ToString(CultureInfo.InvariantCulture) + ", ")) + "}, ")) + "}, "));

    /// <summary>The script function bound to the callback shape with the given number (1-based).</summary>
    static Delegate ToCallback(LuaFunction function, int shape)
    {
        var (type, call) = CustomGenConfig.CallbackShapes[shape - 1];
        var target = (ScriptCallback)Activator.CreateInstance(call)!;
        target.Function = function;
        target.ReturnTypes = [];
        return Delegate.CreateDelegate(type, target, "CallFunction");
    }

    static string Entries(IEnumerable<KeyValuePair<string, string>> members) =>
        string.Concat(members.Select(m => m.Key + " = '" + m.Value + "', "));

    /// <summary>The Lua text that loads the registered types' assemblies and sets each type's global.</summary>
    internal static string ImportText()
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

    /// <summary>
    /// (native method, arguments...) → true and the method's results, or false and its error. The binding
    /// layer reuses the argument conversions of a method's last call, and an argument those cannot take
    /// raises an exception outside the layer's own error handling, which would end the process; here
    /// it becomes the script error it should be, like every other failure of the method.
    /// </summary>
    static int GuardedCall(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var env = LuaEnv.Current;
        object? method = null;
        if (env != null)
        {
            var main = env.Interpreter.State;
            state.PushCopy(1);
            if (state.Handle != main.Handle) state.XMove(main, 1);
            method = env.Interpreter.Pop();
        }
        if (method is not KeraLua.LuaFunction call) return Failed(state, env, new LuaScriptException("not a native method of an open Lua environment", ""));
        state.Remove(1);
        return Guarded(state, env!, () => call(pointer));
    }

    /// <summary>
    /// (metamethod number, metamethod arguments...) → true and its results, or false and its error:
    /// one of <see cref="MetaMethods"/> run as <see cref="GuardedCall"/> runs a method.
    /// </summary>
    static int GuardedMeta(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        var env = LuaEnv.Current;
        long n = state.ToInteger(1);
        if (env == null || !metaMethods.TryGetValue(env.Interpreter, out var inner) || n < 1 || n > inner.Length)
            return Failed(state, env, new LuaScriptException("not a metamethod of an open Lua environment", ""));
        state.Remove(1);
        return Guarded(state, env, () => inner[n - 1](state));
    }

    /// <summary>Runs a native entry whose arguments are on the stack; its results follow true, its failure follows false.</summary>
    static int Guarded(LuaState state, LuaEnv env, Func<int> run)
    {
        int results;
        try { results = run(); }
        catch (Exception e) { return Failed(state, env, new LuaScriptException(e, "")); }
        // a failure the entry handled itself is left on top as the error it raises
        if (results > 0 && state.Type(-1) == KeraLua.LuaType.UserData)
        {
            var main = env.Interpreter.State;
            state.PushCopy(-1);
            if (state.Handle != main.Handle) state.XMove(main, 1);
            if (env.Interpreter.Pop() is LuaScriptException pending) return Failed(state, env, pending);
        }
        state.PushBoolean(true);
        state.Insert(-(results + 1));
        return results + 1;
    }

    /// <summary>The inner forms of <see cref="MetaMethods"/> on this interpreter's binding layer.</summary>
    static Func<LuaState, int>[] InnerMetaMethods(NLua.Lua lua)
    {
        const BindingFlags inside = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance;
        var translator = typeof(NLua.Lua).GetProperty("Translator", inside)?.GetValue(lua);
        var functions = translator?.GetType().GetProperty("MetaFunctionsInstance", inside)?.GetValue(translator);
        return MetaMethods.Select(name =>
        {
            var method = functions?.GetType().GetMethod(name, inside, [typeof(LuaState)])
                ?? throw new InvalidOperationException($"the Lua binding layer has no {name}: its version does not match these bindings");
            return method.CreateDelegate<Func<LuaState, int>>(functions);
        }).ToArray();
    }

    static int Failed(LuaState state, LuaEnv? env, LuaScriptException error)
    {
        state.SetTop(0);
        state.PushBoolean(false);
        if (env == null)
        {
            LuaText.Push(state, error.Message);
            return 2;
        }
        var main = env.Interpreter.State;
        env.Interpreter.Push(error);
        if (state.Handle != main.Handle) main.XMove(state, 1);
        return 2;
    }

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
