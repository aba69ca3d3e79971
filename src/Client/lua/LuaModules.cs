using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// The built-in modules, registered by name in package.preload: "rapidjson" and "lpeg" (with "re" over it) are real; "pb" and
/// "ffi" have no implementation for this Lua host, so requiring them fails with a message naming them.
/// The content builder installs them too, to know which names need no script of the packs.
/// </summary>
public static class LuaModules
{
    static readonly KeraLua.LuaFunction openRapidJson = RapidJson.Open;

    public static readonly string[] Missing = { "pb", "ffi" };

    public static void Install(LuaState state)
    {
        state.GetGlobal("package");
        state.GetField(-1, "preload");
        state.PushCFunction(openRapidJson);
        state.SetField(-2, "rapidjson");
        state.Pop(2);
        Lpeg.LpegModule.Install(state);

        var missing = string.Join(", ", Missing.Select(m => "'" + m + "'"));
        var text = "for _, name in ipairs({ " + missing + " }) do\n" +
                   "    package.preload[name] = function()\n" +
                   "        error(\"module '\" .. name .. \"' is not available: this client has no native build of it for Lua 5.4\", 2)\n" +
                   "    end\n" +
                   "end\n";
        if (state.DoString(text)) throw new InvalidOperationException(state.ToString(-1, false));
    }
}
