using NLua;
using NLua.Exceptions;

namespace Client;

/// <summary>
/// Runs a line a developer typed in the game's open Lua environment: as an expression when it reads
/// as one ("1 + 1", "UIUtil"), else as a statement ("x = 2"). The answer is its values as Lua's
/// tostring writes them, tab-separated (empty: none), or the error with its traceback.
/// </summary>
public static class LuaConsoleEval
{
    const string Runner = """
        local line = ...
        local f, err = load('return ' .. line, '=console')
        if not f then f, err = load(line, '=console') end
        if not f then return false, err end
        local r = table.pack(xpcall(f, debug.traceback))
        if not r[1] then return false, tostring(r[2]) end
        local out = {}
        for i = 2, r.n do out[#out + 1] = tostring(r[i]) end
        return true, table.concat(out, '\t')
        """;

    // made once per environment
    static (int Generation, LuaFunction Function)? runner;

    /// <summary>The line's values, or its error (Ok false); without an open environment, an error saying so.</summary>
    public static (bool Ok, string Text) Run(string line)
    {
        var env = LuaEnv.Current;
        if (env == null || env.IsClosed) return (false, "no Lua environment is open");
        try
        {
            if (runner is not { } r || r.Generation != env.Generation)
                runner = r = (env.Generation, env.Interpreter.LoadString(Runner, "console runner"));
            var results = env.Call(r.Function, line);
            bool ok = results.Length > 0 && results[0] is true;
            return (ok, results.Length > 1 ? results[1]?.ToString() ?? "" : "");
        }
        catch (LuaException e) { return (false, e.Message); }
    }
}
