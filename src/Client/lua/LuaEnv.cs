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
/// in it carry so that they can tell when it has closed.
/// </summary>
public sealed class LuaEnv : IDisposable
{
    [KeptOnReset] static int lastGeneration;
    static readonly KeraLua.LuaFunction searcher = Search;

    readonly NLua.Lua lua;
    readonly LuaFunction messageHandler;
    readonly Func<string, (byte[] chunk, string chunkName)?> loader;

    /// <summary>The open environment, or none.</summary>
    public static LuaEnv? Current { get; private set; }

    public int Generation { get; }
    public bool IsClosed { get; private set; }

    /// <summary>
    /// Opens an environment whose <c>require</c> asks loader for a module's chunk (none: not found);
    /// an environment still open is closed first.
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
    public object[] DoString(string text, string chunkName = "chunk") => lua.DoString(text, chunkName);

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
        var state = lua.State;
        int top = state.GetTop();
        try
        {
            if (!state.CheckStack(args.Length + 2)) throw new LuaScriptException("Lua stack overflow", "");
            lua.Push(messageHandler);
            lua.Push(function);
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

    void InstallSearcher()
    {
        // require looks in package.preload (the built-in modules), then in the loader; the searchers
        // over package.path and package.cpath are removed, so no file or native library outside the
        // loader is ever loaded by name.
        var state = lua.State;
        state.GetGlobal("package");
        state.CreateTable(2, 0);
        state.GetField(-2, "searchers");
        state.RawGetInteger(-1, 1);
        state.RawSetInteger(-3, 1);
        state.Pop(1);
        state.PushCFunction(searcher);
        state.RawSetInteger(-2, 2);
        state.SetField(-2, "searchers");
        state.Pop(1);
    }

    static int Search(IntPtr pointer)
    {
        var state = LuaState.FromIntPtr(pointer);
        string name = LuaText.Get(state, 1);
        var env = Current;
        (byte[] chunk, string chunkName)? found;
        try { found = env?.loader(name); }
        catch (Exception e)
        {
            Util.LogError($"lua chunk {name} could not be read: {e.Message}");
            LuaText.Push(state, $"\n\tchunk '{name}' could not be read: {e.Message}");
            return 1;
        }
        if (found is not { } hit)
        {
            LuaText.Push(state, $"\n\tno chunk '{name}' in the chunk table");
            return 1;
        }
        var (chunk, chunkName) = hit;
        if (state.LoadBuffer(chunk, "@" + chunkName) != LuaStatus.OK)
        {
            string message = LuaText.Get(state, -1);
            state.Pop(1);
            Util.LogError($"lua chunk {name} does not load: {message}");
            LuaText.Push(state, $"\n\tchunk '{name}' does not load: {message}");
            return 1;
        }
        LuaText.Push(state, chunkName);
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
