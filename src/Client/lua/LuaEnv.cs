using System.Text;
using NLua;
using NLua.Exceptions;
using LuaState = KeraLua.Lua;
using LuaStatus = KeraLua.LuaStatus;

namespace Client;

/// <summary>
/// One Lua 5.4 state with the client's bindings: UTF-8 strings, error tracebacks, the script-facing
/// types as globals, the callback shapes, the built-in modules and a package searcher over a loader.
/// Only one environment is open at a time; each gets a new generation number, which callbacks made
/// in it carry so that they can tell when it has closed. Every call of native code into the scripts
/// comes through <see cref="DoString"/> or <see cref="Call"/>, the one guarded door (<see cref="Guarded{T}"/>).
/// </summary>
public sealed class LuaEnv : IDisposable
{
    [KeptOnReset] static int lastGeneration;
    static readonly KeraLua.LuaFunction searcher = Search;

    readonly NLua.Lua lua;
    readonly LuaFunction messageHandler;
    readonly Func<string, (byte[] chunk, string chunkName)?> loader;

    /// <summary>Chunk key → the one name its module is required under in this environment.</summary>
    readonly Dictionary<string, string> names = new(StringComparer.Ordinal);

    /// <summary>The open environment, or none.</summary>
    public static LuaEnv? Current { get; private set; }

    public int Generation { get; }
    public bool IsClosed { get; private set; }

    /// <summary>
    /// Opens an environment whose <c>require</c> asks loader for the chunk of a module's path
    /// (<see cref="ModuleName"/>; none: not found); an environment still open is closed first.
    /// </summary>
    public LuaEnv(Func<string, (byte[] chunk, string chunkName)?> loader)
    {
        Current?.Dispose();
        this.loader = loader;
        lua = new NLua.Lua();
        lua.State.Encoding = Encoding.UTF8;
        lua.UseTraceback = true;
        Generation = ++lastGeneration;
        Current = this;
        messageHandler = lua.GetFunction("debug.traceback");
        try
        {
            LuaBindings.Install(lua);
            LuaModules.Install(lua.State);
            InstallSearcher();
        }
        catch
        {
            Dispose(); // a binding configuration that does not install leaves no environment open
            throw;
        }
    }

    /// <summary>The binding layer's interpreter, for the host's own wiring.</summary>
    public NLua.Lua Interpreter => lua;

    /// <summary>Runs a Lua text; a Lua error comes out as <see cref="LuaScriptException"/> with its traceback.</summary>
    public object[] DoString(string text, string chunkName = "chunk") => Guarded(() => lua.DoString(text, chunkName));

    /// <summary>The name a module of this chunk path was required under, or none when it was not.</summary>
    public string? RequiredName(string path) => names.GetValueOrDefault(ModuleName.Key(path));

    /// <summary>Bytes the Lua state holds, to the kilobyte.</summary>
    public long MemoryBytes => IsClosed ? 0 : lua.State.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024L;

    /// <summary>A global value, or none.</summary>
    public object? this[string name] => lua[name];

    /// <summary>
    /// Calls a script function with the given arguments: byte arrays arrive as Lua strings, other values
    /// as the binding layer passes them. A Lua error comes out as <see cref="LuaScriptException"/> whose
    /// message carries the Lua traceback; a native exception raised inside comes out as the binding
    /// layer's exception with the original inside.
    /// </summary>
    public object?[] Call(LuaFunction function, params object?[] args)
    {
        ObjectDisposedException.ThrowIf(IsClosed, this);
        return Guarded(() => CallNow(function, args));
    }

    /// <summary>How many guarded calls into the scripts are under way on the main thread, the outermost first.</summary>
    static int depth;

    /// <summary>
    /// The guard of every call into the scripts: web answers, timers, UI events, broadcasts, downloads,
    /// tweens, the start's steps, a console's lines. A script error that leaves the outermost call shows
    /// the script error panel (development builds) and goes on to the caller, which logs it as before;
    /// one that leaves a call made from inside another (a script calling native code that calls back)
    /// goes on to the script around it, which may catch it.
    /// </summary>
    static T Guarded<T>(Func<T> call)
    {
        depth++;
        try { return call(); }
        catch (LuaScriptException e)
        {
            if (depth == 1) ScriptErrorPanel.ShowError(e.Message);
            throw;
        }
        finally { depth--; }
    }

    /// <summary>
    /// The registry's table of functions a hot swap replaced, each to its replacement (weak keys);
    /// once there is one, a call of an old function runs the new one.
    /// </summary>
    public const string SwappedFunctions = "client.swapped";

    /// <summary>Whether a hot swap has replaced functions of this environment (see <see cref="SwappedFunctions"/>).</summary>
    public bool HasSwappedFunctions { get; set; }

    object?[] CallNow(LuaFunction function, object?[] args)
    {
        var state = lua.State;
        int top = state.GetTop();
        try
        {
            if (!state.CheckStack(args.Length + 2)) throw new LuaScriptException("Lua stack overflow", "");
            lua.Push(messageHandler);
            lua.Push(function);
            if (HasSwappedFunctions) ToSwapped(state);
            foreach (var arg in args)
            {
                if (arg is byte[] bytes) state.PushBuffer(bytes);
                else lua.Push(arg);
            }
            var status = state.PCall(args.Length, -1, top + 1);
            if (status != LuaStatus.OK)
            {
                var error = lua.Pop();
                if (error is LuaScriptException scriptException) throw scriptException;
                throw new LuaScriptException(error?.ToString() ?? status.ToString(), "");
            }
            var results = new object?[state.GetTop() - top - 1];
            for (int i = results.Length - 1; i >= 0; i--) results[i] = lua.Pop();
            return results;
        }
        finally { state.SetTop(top); }
    }

    /// <summary>The function on top of the stack, replaced by the one a hot swap put in its place, if any.</summary>
    static void ToSwapped(LuaState state)
    {
        state.GetField(KeraLua.LuaRegistry.Index, SwappedFunctions);
        state.PushCopy(-2);
        state.RawGet(-2);
        if (state.IsNil(-1)) state.Pop(2);
        else
        {
            state.Replace(-3);
            state.Pop(1);
        }
    }

    // require looks in package.preload (the built-in modules), then asks the loader for the chunk of
    // the name's path; the searchers over package.path and package.cpath are removed, so no file or
    // native library outside the loader is ever loaded by name. A name refused outright raises its
    // error here, in Lua, where it points at the script line that called require.
    const string Searchers = """
        local search = ...
        package.searchers = { package.searchers[1], function(name)
            local loader, data = search(name)
            if loader == false then error(data, 3) end
            return loader, data
        end }
        """;

    void InstallSearcher()
    {
        var state = lua.State;
        if (state.LoadString(Searchers, "searchers") != LuaStatus.OK) throw new InvalidOperationException(state.ToString(-1, false));
        state.PushCFunction(searcher);
        if (state.PCall(1, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(state.ToString(-1, false));
    }

    /// <summary>
    /// name → the loaded chunk and its name (require's loader data); nil and a line for require's
    /// "not found" message; or false and the error require raises, as standard Lua raises one for a
    /// module it found but cannot load.
    /// </summary>
    static int Search(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        string name = LuaText.Get(state, 1);
        string path = ModuleName.ChunkPath(name);
        var env = Current;
        if (env == null)
        {
            LuaText.Push(state, "\n\tno open Lua environment");
            return 1;
        }
        // standard Lua would run one file twice under two names that reach it, and two names that
        // differ only in case reach one chunk here: either way two module tables, so the second is refused
        string key = ModuleName.Key(path);
        if (env.names.TryGetValue(key, out var first) && first != name)
            return Refuse(state, $"module '{name}' is the module '{first}' under another name: require it as '{first}'");
        (byte[] chunk, string chunkName)? found;
        try { found = env.loader(path); }
        catch (Exception e)
        {
            Util.LogError($"lua chunk {path} could not be read: {e.Message}");
            return Refuse(state, $"error loading module '{name}' from '{path}':\n\tit could not be read: {e.Message}");
        }
        if (found is not { } hit)
        {
            LuaText.Push(state, $"\n\tno chunk '{path}'");
            return 1;
        }
        var (chunk, chunkName) = hit;
        if (state.LoadBuffer(chunk, "@" + chunkName) != LuaStatus.OK)
        {
            string message = LuaText.Get(state, -1);
            Util.LogError($"lua chunk {path} does not load: {message}");
            return Refuse(state, $"error loading module '{name}' from '{chunkName}':\n\t{message}");
        }
        env.names[key] = name;
        LuaText.Push(state, chunkName);
        return 2;
    }

    static int Refuse(LuaState state, string error)
    {
        state.PushBoolean(false);
        LuaText.Push(state, error);
        return 2;
    }

    /// <summary>Closes the state; callbacks made in it are dropped from now on.</summary>
    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        if (Current == this) Current = null;
        messageHandler.Dispose();
        lua.Dispose();
    }
}
