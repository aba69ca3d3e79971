using NLua;

namespace Client;

/// <summary>
/// Hosts the one Lua environment: keeps the script chunks in memory, answers <c>require</c> from
/// them, starts the entry modules and holds the three script functions native code calls back:
/// the event entry, the shutdown hook and the traceback function.
/// </summary>
public sealed partial class GameLua : Single<GameLua>
{
    public LuaEnv? luaenv;
    public AccptCSharp? _AccptCSharp;
    public DelegateNull? LuaDispose;
    public static DelegateRString? drs;

    /// <summary>Lower-case chunk path (<see cref="ModuleName"/>) → chunk bytes.</summary>
    public readonly Dictionary<string, byte[]> lua_dict = new();

    /// <summary>Lower-case chunk path → whether its chunk is compressed and enciphered.</summary>
    public readonly Dictionary<string, bool> lua_encrypt_dict = new();

    /// <summary>
    /// Adds a pack's chunks to the chunk table, after emptying it when ClearDict. A damaged pack is
    /// logged and none of its chunks is taken: a table pack leaves the table as it was, while a script
    /// pack (ClearDict) still empties it, so no script of an earlier run starts on a pack that failed.
    /// The answer is whether the pack was taken.
    /// </summary>
    public bool InputBytes(byte[] lua_bytes, bool ClearDict)
    {
        ScriptPack? pack = null;
        string? damage = null;
        try { pack = ScriptPack.Read(lua_bytes); }
        catch (InvalidDataException e) { damage = e.Message; }
        if (ClearDict)
        {
            Util.Log("清除 lua bytes");
            lua_dict.Clear();
            lua_encrypt_dict.Clear();
        }
        if (pack == null)
        {
            Util.LogError((ClearDict ? "lua pack rejected, chunk table emptied: " : "lua pack rejected, chunk table unchanged: ") + damage);
            return false;
        }
        foreach (var (name, chunk) in pack.Entries)
        {
            lua_dict[name] = chunk;
            lua_encrypt_dict[name] = pack.IsEncrypted;
        }
        return true;
    }

    /// <summary>Opens a fresh environment and runs the entry modules; their errors reach the caller.</summary>
    public void Start()
    {
        CloseEnvironment();
        luaenv = new LuaEnv(Load);
        luaenv.DoString("require 'FixCSharp/FixCSharp'", "chunk");
        luaenv.DoString("require 'Main/main'", "chunk");
        if (luaenv["main"] is not LuaTable main) return;
        using (main)
        {
            LuaDispose = Bind<DelegateNull>(main, "Dispose");
            _AccptCSharp = Bind<AccptCSharp>(main, "AccptCSharp");
            drs = Bind<DelegateRString>(main, "traceback");
        }
    }

    T? Bind<T>(LuaTable main, string member) where T : Delegate
    {
        if (main[member] is not LuaFunction function) return null;
        using (function) return (T?)luaenv!.Interpreter.GetFunction(typeof(T), "main." + member);
    }

    /// <summary>Runs the scripts' shutdown hook, then closes the environment; the chunk table stays.</summary>
    public void Dispose()
    {
        try { LuaDispose?.Invoke(); }
        finally
        {
            CloseEnvironment();
            Util.Log("清除lua");
        }
    }

    /// <summary>
    /// Closes the environment now and 0.01 s later, on the main thread's timers, opens a new one on the
    /// same chunks; an error of the entry modules then is logged by the timers.
    /// </summary>
    public Engine.Timing.TimerHandle ReStart()
    {
        Dispose();
        return Engine.EngineLoop.Current.Timers.In(0.01f, Start);
    }

    void CloseEnvironment()
    {
        _AccptCSharp = null;
        LuaDispose = null;
        drs = null;
        luaenv?.Dispose();
        luaenv = null;
    }

    (byte[], string)? Load(string path)
    {
        var chunk = LoadLua(ref path);
        return chunk == null ? null : (chunk, path);
    }

    /// <summary>
    /// The environment's loader: table modules, and every module when scripts come from packs, are
    /// answered from the chunk table; otherwise from the loose development files under "/Lua/".
    /// On return filepath names the chunk's source.
    /// </summary>
    public byte[]? LoadLua(ref string filepath)
    {
        if (filepath.StartsWith("Table/", StringComparison.Ordinal) || GameConst.IsUseLuaBundle)
        {
            string name = ModuleName.Key(filepath);
            if (!lua_dict.TryGetValue(name, out var chunk))
            {
                Util.LogError("不存在 lua：" + name);
                return null;
            }
            return Plain(name, chunk);
        }
        return LooseFile(ref filepath);
    }

    /// <summary>A chunk of the chunk table as Lua reads it: unpacked when its pack was protected.</summary>
    byte[] Plain(string key, byte[] chunk) => lua_encrypt_dict.GetValueOrDefault(key) ? ZipHelper.Decompress(chunk) : chunk;

    static byte[]? LooseFile(ref string filepath)
    {
        if (filepath.Split('/', '\\').Contains("..") || Path.IsPathRooted(filepath))
        {
            Util.LogError("lua module name leaves the script folder: " + filepath);
            return null;
        }
        string root = DataDir;
        string path = root + "/Lua/" + filepath + ".lua";
        if (GameConst.isAuditUseAssetsX)
        {
            string audit = root + "/x_lua/" + filepath + ".lua";
            if (File.Exists(audit)) path = audit;
        }
        if (!File.Exists(path)) return null;
        filepath = path;
        return File.ReadAllBytes(path);
    }

    static string DataDir => Engine.EngineLoop.Current.Device.PackagedDataDir.Replace('\\', '/');
}
