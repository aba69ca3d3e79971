using KeraLua;
using LuaState = KeraLua.Lua;

namespace Client.Lpeg;

/// <summary>
/// The "lpeg" module: parsing expression grammars for scripts, matched on a subject's bytes as Lua
/// strings are. Its native entries never raise: each returns true and its results, or false, the error
/// and whether the error is a script function's own; <c>lpeg.lua</c> wraps them into the module and the
/// pattern operators, raising in Lua. Errors name the problem as a script sees it ("loop body may
/// accept empty string", "backtrack stack overflow (current limit is 400)").
/// </summary>
static partial class LpegModule
{
    static readonly Dictionary<string, LuaFunction> natives = new()
    {
        ["P"] = Entry(P), ["R"] = Entry(R), ["S"] = Entry(S), ["V"] = Entry(V), ["B"] = Entry(B),
        ["C"] = Entry(s => Capture(s, CaptureKind.Simple, "C")), ["Cs"] = Entry(s => Capture(s, CaptureKind.Subst, "Cs")),
        ["Ct"] = Entry(s => Capture(s, CaptureKind.Table, "Ct")), ["Cg"] = Entry(Cg), ["Cc"] = Entry(Cc), ["Cp"] = Entry(Cp),
        ["Cb"] = Entry(Cb), ["Carg"] = Entry(Carg), ["Cf"] = Entry(s => WithFunction(s, CaptureKind.Fold, "Cf")),
        ["Cmt"] = Entry(s => WithFunction(s, CaptureKind.MatchTime, "Cmt")), ["locale"] = Entry(Locale),
        ["add"] = Entry(Add), ["mul"] = Entry(Mul), ["sub"] = Entry(Sub), ["unm"] = Entry(Unm), ["len"] = Entry(Len),
        ["pow"] = Entry(Pow), ["div"] = Entry(Div), ["match"] = Entry(Match),
    };

    static readonly LuaFunction open = Open;

    /// <summary>Registers "lpeg" and "re" (its regex-like syntax, a script over it) in package.preload.</summary>
    public static void Install(LuaState state)
    {
        Script(state, "lpeg.lua");
        state.PushCFunction(open);
        if (state.PCall(1, 1, 0) != LuaStatus.OK) throw new InvalidOperationException(state.ToString(-1, false));
        Preload(state, "lpeg");
        Script(state, "re.lua");
        Preload(state, "re");
    }

    /// <summary>Pushes one of the module scripts the client assembly carries, compiled.</summary>
    static void Script(LuaState state, string name)
    {
        if (state.LoadString(ClientScripts.Read("lpeg/" + name), "=" + name) != LuaStatus.OK) throw new InvalidOperationException(state.ToString(-1, false));
    }

    /// <summary>Pops a loader into package.preload under the name.</summary>
    static void Preload(LuaState state, string name)
    {
        state.GetGlobal("package");
        state.GetField(-1, "preload");
        state.PushCopy(-3);
        state.SetField(-2, name);
        state.Pop(3);
    }

    /// <summary>() → the table of native entries and the pattern metatable.</summary>
    static int Open(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        state.CreateTable(0, natives.Count);
        foreach (var (name, function) in natives)
        {
            state.PushCFunction(function);
            state.SetField(-2, name);
        }
        Patterns.PushMeta(state);
        return 2;
    }

    static LuaFunction Entry(Func<LuaState, int> body) => pointer =>
    {
        var state = LuaState.FromIntPtr(pointer);
        try
        {
            int n = body(state);
            state.PushBoolean(true);
            state.Insert(-(n + 1));
            return n + 1;
        }
        catch (ScriptError e)
        {
            state.SetTop(0);
            state.PushBoolean(false);
            state.RawGetInteger(LuaRegistry.Index, e.Reference);
            state.Unref(LuaRegistry.Index, e.Reference);
            state.PushBoolean(true);
            return 3;
        }
        // nothing may leave a native callback as an exception: it would unwind through the Lua C frames
        catch (Exception e)
        {
            string message = e switch
            {
                LpegException => e.Message,
                InsufficientExecutionStackException => "pattern too complex (nested too deeply)",
                OutOfMemoryException => "not enough memory",
                _ => "lpeg: " + e.GetType().Name + ": " + e.Message,
            };
            state.SetTop(0);
            state.PushBoolean(false);
            LuaText.Push(state, message);
            return 2;
        }
    };
}
