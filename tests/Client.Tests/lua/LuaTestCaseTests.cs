/*
 * Drives the LuaTestCase component from a running game to a test pack's own environment, or to one
 * logged error. The constructor starts a game environment and writes the two json files; a test
 * then writes test.bytes, or leaves it out, and calls RunHarness. RunHarness only watches the log,
 * so the tests afterwards check the recorded lines and query whichever Lua environment is open by
 * then.
 */
using System.Diagnostics;
using System.Text;

namespace Client.Tests.lua;

/// <summary>The script-pack harness over real files in a temporary packaged directory and the real Lua state.</summary>
public sealed class LuaTestCaseTests : IDisposable
{
    readonly LuaFixture lua = new();
    readonly Node text = new SceneObject("text").Node;

    public LuaTestCaseTests()
    {
        // Requiring the module sets the global game_state in the game's environment; finding it
        // nil later proves that the pack ran in another one.
        lua.StartWith(("Game/state", "game_state = 'the game is running'"));
        lua.Eval("require 'Game/state'");
        File.WriteAllText(lua.PackagedDir + "/config.json", "{}");
        File.WriteAllText(lua.PackagedDir + "/version.json", "{}");
    }

    public void Dispose() => lua.Dispose();

    static (string, string) Entry(string source) => ("Main/main", source);

    /// <summary>
    /// saw_game copies game_state while the entry loads, so a leftover global would show even if it
    /// were cleared afterwards.
    /// </summary>
    const string TestMain = """
        main = { events = {}, saw_game = game_state }
        function main.AccptCSharp(id, num, str, transform)
            main.events[#main.events + 1] = { id = id, transform = transform }
        end
        """;

    /// <summary>Starts the harness and steps frames until it has broadcast or logged an error of its own.</summary>
    void RunHarness()
    {
        new SceneObject("harness").AddComponent<LuaTestCase>().text = text;
        var watch = Stopwatch.StartNew();
        // A successful run also logs 测试用例 at error level, so that line must not end the wait; any
        // other error does.
        while (!lua.Lines.Exists(l => l.message.StartsWith("broadcast 1 ", StringComparison.Ordinal)) && !lua.Errors.Any(e => e != "测试用例"))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the harness never finished: " + string.Join("\n", lua.Lines));
            lua.Host.Step();
        }
    }

    [Fact]
    public void The_test_pack_runs_in_a_fresh_environment_and_hears_code_1_with_the_text_node()
    {
        File.WriteAllBytes(lua.PackagedDir + "/test.bytes", Pack.Plain(("FixCSharp/FixCSharp", "fixed = 'by the test pack'"), Entry(TestMain)));
        RunHarness();

        var r = lua.Eval("return #main.events, main.events[1].id, main.saw_game, game_state, fixed");
        Assert.Equal(new object?[] { 1L, 1L, null, null, "by the test pack" }, r);
        Assert.Same(text, lua.Eval("return main.events[1].transform")[0]);
        Assert.Equal(new[] { "测试用例" }, lua.Errors);
        // Keys are stored in lower case, and game/state is missing because the pack's chunks
        // replaced the game's.
        Assert.Equal(new[] { "fixcsharp/fixcsharp", "main/main" }, lua.Lua.lua_dict.Keys.Order()); // the game's chunks are gone
    }

    /// <summary>
    /// Each row holds a name, the pack (null writes no file) and the start of the expected error.
    /// {packaged} is filled in by the test, as the directory differs per fixture. The damaged pack
    /// announces three entries but carries one.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Failures => new()
    {
        { "no test pack", null, "test case file cannot be read: {packaged}/test.bytes" },
        { "an error in the entry", Pack.Plain(("FixCSharp/FixCSharp", ""), Entry("local a = 1\nerror('the entry broke')")),
            "test case scripts failed: Main/main:2: the entry broke" },
        { "a damaged pack", Pack.Write("N", [("Main/main", Encoding.UTF8.GetBytes(TestMain))], count: 3), "lua pack rejected, chunk table emptied: " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_ends_the_harness_with_one_error_line_and_no_broadcast(string _, byte[]? pack, string line)
    {
        if (pack != null) File.WriteAllBytes(lua.PackagedDir + "/test.bytes", pack);
        RunHarness();

        var error = Assert.Single(lua.Errors, e => e != "测试用例");
        Assert.StartsWith(line.Replace("{packaged}", lua.PackagedDir.Replace('\\', '/')), error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain(lua.Lines, l => l.message.StartsWith("broadcast 1 ", StringComparison.Ordinal));
    }
}
