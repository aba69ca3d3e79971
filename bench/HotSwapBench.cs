using System.Text;
using BenchmarkDotNet.Attributes;
using Client;

namespace Bench;

/// <summary>
/// A hot swap under --watch: a screen-sized module (40 handlers over shared locals, about 200 lines)
/// run again in the open environment with one handler edited, its functions swapped in and their
/// upvalues joined to the running module's; the edit alternates, so each swap changes code.
/// </summary>
[MemoryDiagnoser]
public class HotSwapBench
{
    const string Path = "UI/screen";
    readonly byte[][] versions = new byte[2][];
    int turn;

    static string Module(int edit)
    {
        var text = new StringBuilder("local M = { title = 'screen' }\nlocal rows, screen, count = {}, nil, 0\nlocal function add(n) count = count + n return count end\n");
        for (int i = 0; i < 40; i++)
            text.Append("function M.on_").Append(i).Append("(node)\n    rows[#rows + 1] = node\n    add(").Append(i == 0 ? edit : 1).Append(")\n    return M.title .. count\nend\n");
        return text.Append("return M").ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        GameConst.IsUseLuaBundle = true;
        GameLua.Instance.InputBytes(PlainPack.Of(new[] { ("FixCSharp/FixCSharp", ""), ("Main/main", "main = {}"), (Path, Module(1)) }), true);
        GameLua.Instance.Start();
        GameLua.Instance.luaenv!.DoString($"require '{Path}'");
        versions[0] = Encoding.UTF8.GetBytes(Module(2));
        versions[1] = Encoding.UTF8.GetBytes(Module(3));
    }

    [GlobalCleanup]
    public void Cleanup() => GameLua.Instance.Dispose();

    [Benchmark]
    public string? SwapOneEditedHandler() => GameLua.Instance.HotSwap([(Path, versions[turn++ & 1])]);
}
