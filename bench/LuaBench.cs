using System.Text;
using BenchmarkDotNet.Attributes;
using Client;
using NLua;

namespace Bench;

/// <summary>
/// Loading a script pack of 500 modules and requiring all of them through the client's loader,
/// beside a bare interpreter that runs the same 500 sources directly.
/// </summary>
[MemoryDiagnoser]
public class LuaPackBench
{
    const int Modules = 500;
    byte[] pack = null!;
    string[] sources = null!;
    const string RequireAll = "for i = 1, 500 do require('Mods/m' .. i) end";

    [GlobalSetup]
    public void Setup()
    {
        GameConst.IsUseLuaBundle = true;
        sources = Enumerable.Range(1, Modules).Select(i => $"local t = {{ id = {i}, name = 'm{i}' }} function t.get() return t.id end return t").ToArray();
        var entries = new List<(string, string)> { ("FixCSharp/FixCSharp", ""), ("Main/main", "main = {}") };
        for (int i = 0; i < Modules; i++) entries.Add(("Mods/m" + (i + 1), sources[i]));
        pack = PlainPack.Of(entries);
    }

    [GlobalCleanup]
    public void Cleanup() => GameLua.Instance.Dispose();

    [Benchmark(Baseline = true)]
    public void BareInterpreter()
    {
        using var lua = new NLua.Lua();
        lua.State.Encoding = Encoding.UTF8;
        for (int i = 0; i < sources.Length; i++) lua.DoString(sources[i], "m" + i);
    }

    [Benchmark]
    public void PackLoadAndRequire()
    {
        var host = GameLua.Instance;
        host.InputBytes(pack, true);
        host.Start();
        host.luaenv!.DoString(RequireAll);
    }
}

/// <summary>One broadcast to the scripts' event entry, beside a bare call of an empty Lua function.</summary>
public class LuaBrocastBench
{
    NLua.Lua bare = null!;
    LuaFunction empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameConst.IsUseLuaBundle = true;
        var pack = PlainPack.Of(new[] { ("FixCSharp/FixCSharp", ""), ("Main/main", "main = { AccptCSharp = function(id, num, str, transform) end }") });
        GameLua.Instance.InputBytes(pack, true);
        GameLua.Instance.Start();

        bare = new NLua.Lua();
        bare.State.Encoding = Encoding.UTF8;
        bare.DoString("function empty(id, num, str, transform) end");
        empty = bare.GetFunction("empty");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameLua.Instance.Dispose();
        empty.Dispose();
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object[] BareCall() => empty.Call(1, 0, "x", null);

    [Benchmark]
    public void Brocast() => GameLua.Brocast(1, 0, "x", null);
}

/// <summary>
/// 1,000 calls from Lua of a native method taking a callback, with nil and with a function, beside
/// 1,000 calls of a native method of the same type and argument count without one.
/// </summary>
public class LuaCallbackArgumentBench
{
    [GlobalSetup]
    public void Setup()
    {
        GameConst.IsUseLuaBundle = true;
        GameLua.Instance.InputBytes(PlainPack.Of(new[] { ("FixCSharp/FixCSharp", ""), ("Main/main", "main = {} function noop() end") }), true);
        GameLua.Instance.Start();
    }

    [GlobalCleanup]
    public void Cleanup() => GameLua.Instance.Dispose();

    [Benchmark(Baseline = true)]
    public void WithoutCallback() => GameLua.DoString("for i = 1, 1000 do GameDebugData.Log('bench', 'x') end");

    [Benchmark]
    public void CallbackNil() => GameLua.DoString("for i = 1, 1000 do GameDebugData.AddButton('bench', nil) end");

    [Benchmark]
    public void CallbackFunction() => GameLua.DoString("for i = 1, 1000 do GameDebugData.AddButton('bench', noop) end");
}

/// <summary>A plain script pack of the given (module name, source) entries.</summary>
static class PlainPack
{
    public static byte[] Of(IEnumerable<(string name, string source)> entries)
    {
        var list = entries.ToList();
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, true))
        {
            w.Write("N");
            w.Write(list.Count);
            foreach (var (name, source) in list)
            {
                var bytes = Encoding.UTF8.GetBytes(source);
                w.Write(name);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
        }
        return stream.ToArray();
    }
}
