namespace Client;

// Static entries into the running environment for native code.
public sealed partial class GameLua
{
    /// <summary>Runs a Lua text under the chunk name "chunk"; nothing when no environment is open.</summary>
    public static void DoString(string str)
    {
        Instance.luaenv?.DoString(str, "chunk");
    }

    /// <summary>Runs the Lua text of the file at the application data directory + path.</summary>
    public static void RunFile(string path)
    {
        var env = Instance.luaenv;
        if (env == null) return;
        env.DoString(File.ReadAllText(DataDir + path), path);
    }

    /// <summary>Logs the current Lua stack as an error, while logging is on.</summary>
    public static void Traceback()
    {
        if (GameConst.UseLog) DoString("Debug.LogError(debug.traceback())");
    }

    /// <summary>Logs the current Lua stack as an ordinary line, while logging is on.</summary>
    public static void TracebackLog()
    {
        if (GameConst.UseLog) DoString("Debug.Log(debug.traceback())");
    }

    /// <summary>The scripts' traceback text, or "" when none is bound.</summary>
    public static string GetTraceback() => drs?.Invoke() ?? "";
}
