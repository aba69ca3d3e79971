namespace Client;

// The current Lua stack, for error reports from native code called by scripts.
public static partial class Util
{
    /// <summary>Logs the current Lua stack as an error.</summary>
    public static void LuaTraceback() => GameLua.Traceback();

    /// <summary>Logs the current Lua stack as an ordinary line.</summary>
    public static void LuaTracebackLog() => GameLua.TracebackLog();

    /// <summary>The current Lua stack as text ("" when no scripts run).</summary>
    public static string GetTraceback() => GameLua.GetTraceback();
}
