using System.Text;

namespace Client.Tests.lua;

/// <summary>A changed module run again in the open environment: its functions swapped in, its state kept; anything else refused for a restart.</summary>
public class HotSwapTests
{
    // a screen-like module: state in locals and a data member, a local helper, a handler held by a native-like holder
    const string Counter = """
        local M = { label = 'clicks' }
        local count = 0
        local function step() return 1 end
        function M.click() count = count + step() return count end
        function M.read() return M.label .. ' ' .. count end
        return M
        """;

    static LuaFixture Started()
    {
        var f = new LuaFixture();
        f.StartWith(("UI/counter", Counter));
        f.Eval("counter = require 'UI/counter'; held = function() return counter.click() end; held(); held()");
        // native code holding the module's function itself, as a button's click listener does
        f.Eval("Util.DelayCallback(1, counter.click, 0)");
        return f;
    }

    static string? Swap(LuaFixture f, string path, string source) => f.Lua.HotSwap([(path, Encoding.UTF8.GetBytes(source))]);

    [Fact]
    public void Changed_functions_are_swapped_into_the_module_table_keeping_its_state()
    {
        using var f = Started();

        // the click counts ten and the helper changed; the table, its data and the count stay
        Assert.Null(Swap(f, "UI/counter", Counter.Replace("local function step() return 1 end", "local function step() return 10 end")
            .Replace("count = count + step()", "count = count + step() * 1")));

        Assert.Equal(new object[] { 12L, "clicks 12", true }, f.Eval("return held(), counter.read(), counter == require 'UI/counter'"));
        for (int i = 0; i < 70; i++) f.Host.Step(1f / 60f);
        Assert.Equal(new object[] { "clicks 22" }, f.Eval("return counter.read()"));
        Assert.Contains("watch: hot swap UI/counter (1 functions)", f.Lines.Select(l => l.message).Single(m => m.Contains("hot swap")));
        // a later restart starts on the new chunk
        Assert.Contains("step() return 10", Encoding.UTF8.GetString(f.Lua.lua_dict["ui/counter"]));
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        { "a data member added", Counter.Replace("label = 'clicks' }", "label = 'clicks', size = 2 }"), "changed shape at size" },
        { "a data member of another type", Counter.Replace("label = 'clicks'", "label = 7"), "changed shape at label" },
        { "a function removed", Counter.Replace("function M.read()", "local function read()"), "changed shape at read" },
        { "an error while it runs", "error('not now')\n" + Counter, "failed while it ran again: UI/counter:1: not now" },
        { "no table returned", Counter[..^"return M".Length] + "return 1", "no longer returns a table" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_module_that_does_more_than_redefine_functions_is_refused_and_left_running(string change, string source, string reason)
    {
        using var f = Started();

        var refusal = Swap(f, "UI/counter", source);

        Assert.True(refusal != null && refusal.StartsWith("UI/counter: ", StringComparison.Ordinal) && refusal.Contains(reason), change + ": " + refusal);
        Assert.Equal(new object[] { 3L }, f.Eval("return held()"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_entry_module_is_refused_and_a_module_not_yet_required_only_reaches_the_chunk_table()
    {
        using var f = Started();

        Assert.Equal("Main/main is an entry module", Swap(f, "Main/main", "main = {}"));
        Assert.Null(Swap(f, "UI/later", "return { answer = 42 }"));
        Assert.Equal(new object[] { 42L }, f.Eval("return require('UI/later').answer"));
    }
}
