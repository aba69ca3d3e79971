using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Client;
using NLua;

namespace Bench;

/// <summary>
/// Splitting 64 KB of chat lines into their tokens (":smile:" and "[笑]" emoji, words of letters and
/// digits) with the scripts' lpeg beside .NET's compiled Regex on the same tokens: lpeg into a Lua table
/// of the tokens and only walking them (no captures), the Regex making the tokens' strings and only counting them.
/// </summary>
[MemoryDiagnoser]
public class LpegBench
{
    const string Tokens = """
        local lpeg = require 'lpeg'
        local P, R, C, Ct = lpeg.P, lpeg.R, lpeg.C, lpeg.Ct
        local token = P'[' * (1 - P']')^1 * ']' + ':' * R('az', '__')^1 * ':' + R('az', 'AZ', '09')^1
        local walk = (token + 1)^0
        local split = Ct((C(token) + 1)^0)
        return function(text) return #split:match(text) end, function(text) return walk:match(text) end
        """;

    static readonly Regex regex = new(@"\[[^\]]+\]|:[a-z_]+:|[A-Za-z0-9]+", RegexOptions.Compiled);

    NLua.Lua lua = null!;
    LuaFunction split = null!, walk = null!;
    string text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var line = new StringBuilder();
        string[] said = ["hello :smile: team", "[笑] nice run 你好", "boss at 3:15 [怒] go go", ":heart: gg wp", "next stage 12 ok"];
        for (int i = 0; line.Length < 64 * 1024; i++) line.Append(said[i % said.Length]).Append('\n');
        text = line.ToString();
        lua = new NLua.Lua();
        lua.State.Encoding = Encoding.UTF8;
        LuaModules.Install(lua.State);
        var made = lua.DoString(Tokens);
        split = (LuaFunction)made[0];
        walk = (LuaFunction)made[1];
        if ((long)split.Call(text)[0] != regex.Count(text)) throw new InvalidOperationException("lpeg and Regex disagree on the tokens");
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark(Baseline = true)]
    public int Regex_count_tokens() => regex.Count(text);

    [Benchmark]
    public List<string> Regex_token_strings()
    {
        var tokens = new List<string>();
        for (var m = regex.Match(text); m.Success; m = m.NextMatch()) tokens.Add(m.Value);
        return tokens;
    }

    [Benchmark]
    public object Lpeg_tokens_into_a_table() => split.Call(text)[0];

    [Benchmark]
    public object Lpeg_walk_tokens() => walk.Call(text)[0];
}
