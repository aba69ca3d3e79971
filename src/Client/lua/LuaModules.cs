using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// The built-in modules, registered by name in package.preload: "rapidjson", "pb" and "lpeg" (with "re" over it)
/// are real; "ffi" has no implementation for this Lua host, so requiring it fails with a message naming it.
/// The content builder installs them too, to know which names need no script of the packs.
/// </summary>
public static class LuaModules
{
    static readonly KeraLua.LuaFunction openRapidJson = RapidJson.Open, openPb = PbModule.Open;

    public static readonly string[] Missing = { "ffi" };

    public static void Install(LuaState state)
    {
        state.GetGlobal("package");
        state.GetField(-1, "preload");
        state.PushCFunction(openRapidJson);
        state.SetField(-2, "rapidjson");
        state.PushCFunction(openPb);
        state.SetField(-2, "pb");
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
