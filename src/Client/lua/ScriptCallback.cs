using NLua.Method;

namespace Client;

/// <summary>
/// The object behind a script function bound to a native callback type. It remembers the generation
/// of the environment that made it; once that environment has closed, a call does nothing but log,
/// so native code never runs into a closed Lua state. A script error inside the call reaches the
/// native caller as an exception carrying the Lua traceback.
/// </summary>
public abstract class ScriptCallback : LuaDelegate
{
    readonly int generation = LuaEnv.Current?.Generation ?? 0;

    /// <summary>
    /// Runs the script function; returns its first result, or none when the call was dropped. Called
    /// from another thread, the call is posted to the main thread (the Lua state is single-threaded)
    /// and returns none at once.
    /// </summary>
    protected object? Run(params object?[] args)
    {
        var loop = Engine.EngineLoop.CurrentOrNull;
        if (loop != null && !loop.MainThread.IsMainThread)
        {
            loop.MainThread.Post(() => Run(args));
            return null;
        }
        var env = LuaEnv.Current;
        if (env == null || env.Generation != generation)
        {
            Util.LogWarning("dropped a script callback of a closed Lua environment: " + GetType().Name);
            return null;
        }
        var results = env.Call(Function, args);
        return results.Length > 0 ? results[0] : null;
    }
}

// One class per callback signature; the binding layer binds each registered delegate type to the
// CallFunction of the class with the same signature.

public sealed class CallbackCall<T1> : ScriptCallback { public void CallFunction(T1 a) => Run(a); }
public sealed class CallbackCall<T1, T2> : ScriptCallback { public void CallFunction(T1 a, T2 b) => Run(a, b); }
public sealed class CallbackCall<T1, T2, T3> : ScriptCallback { public void CallFunction(T1 a, T2 b, T3 c) => Run(a, b, c); }
public sealed class VoidCall : ScriptCallback { public void CallFunction() => Run(); }
public sealed class IntCall : ScriptCallback { public void CallFunction(int a) => Run(a); }
public sealed class UintCall : ScriptCallback { public void CallFunction(uint a) => Run(a); }
public sealed class LongCall : ScriptCallback { public void CallFunction(long a) => Run(a); }
public sealed class FloatCall : ScriptCallback { public void CallFunction(float a) => Run(a); }
public sealed class ObjectCall : ScriptCallback { public void CallFunction(object? a) => Run(a); }
public sealed class ObjectObjectCall : ScriptCallback { public void CallFunction(object? a, object? b) => Run(a, b); }
public sealed class StringCall : ScriptCallback { public void CallFunction(string? a) => Run(a); }
public sealed class StringStringCall : ScriptCallback { public void CallFunction(string? a, string? b) => Run(a, b); }
public sealed class BoolCall : ScriptCallback { public void CallFunction(bool a) => Run(a); }
public sealed class BoolIntCall : ScriptCallback { public void CallFunction(bool a, int b) => Run(a, b); }
public sealed class BoolStringCall : ScriptCallback { public void CallFunction(bool a, string? b) => Run(a, b); }
public sealed class IntStringCall : ScriptCallback { public void CallFunction(int a, string? b) => Run(a, b); }
public sealed class IntNodeCall : ScriptCallback { public void CallFunction(int a, Engine.SceneGraph.Node? b) => Run(a, b); }
public sealed class IntIntNodeCall : ScriptCallback { public void CallFunction(int a, int b, Engine.SceneGraph.Node? c) => Run(a, b, c); }
public sealed class IntStringNodeCall : ScriptCallback { public void CallFunction(int a, string? b, Engine.SceneGraph.Node? c) => Run(a, b, c); }
public sealed class UintStringCall : ScriptCallback { public void CallFunction(uint a, string? b) => Run(a, b); }
public sealed class IntUintStringCall : ScriptCallback { public void CallFunction(int a, uint b, string? c) => Run(a, b, c); }
public sealed class UintIntFloatStringCall : ScriptCallback { public void CallFunction(uint a, int b, float c, string? d) => Run(a, b, c, d); }
public sealed class SceneObjectCall : ScriptCallback { public void CallFunction(Engine.SceneGraph.SceneObject? a) => Run(a); }
public sealed class NodeCall : ScriptCallback { public void CallFunction(Engine.SceneGraph.Node? a) => Run(a); }
public sealed class NodeResultCall : ScriptCallback { public Engine.SceneGraph.Node? CallFunction(Engine.SceneGraph.Node? a) => Run(a) as Engine.SceneGraph.Node; }
public sealed class StringResultCall : ScriptCallback { public string? CallFunction() => Run() as string; }
public sealed class WebRequestCall : ScriptCallback { public void CallFunction(Engine.Net.WebRequest a) => Run(a); }
public sealed class BundleCall : ScriptCallback { public void CallFunction(Engine.Bundles.Bundle? a) => Run(a); }
public sealed class BytesCall : ScriptCallback { public void CallFunction(byte[]? a) => Run(a); }
public sealed class IntBytesCall : ScriptCallback { public void CallFunction(int a, byte[]? b) => Run(a, b); }
public sealed class BrocastCall : ScriptCallback { public void CallFunction(int a, int b, string? c, Engine.SceneGraph.Node? d) => Run(a, b, c, d); }
public sealed class ResponseCall : ScriptCallback { public void CallFunction(bool a, string? b, int c, string? d, string? e) => Run(a, b, c, d, e); }
