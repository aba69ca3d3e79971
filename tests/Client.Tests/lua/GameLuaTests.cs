/*
 * Exercises the life of the client's script environment: start, broadcasts from native code,
 * module loading from packs or loose files, shutdown and restart. Each test opens its own
 * LuaFixture, usually starts it with StartWith, drives the static GameLua and Util entry points or
 * f.Lua directly, then reads the outcome back through Eval, f.Lines or f.Errors. GameLua is static
 * and reaches whichever environment is open, so the order of calls around Start and Dispose
 * decides whether a broadcast is delivered or dropped.
 */
using System.Text;
using NLua.Exceptions;

namespace Client.Tests.lua;

public class GameLuaTests
{
    [Fact]
    public void Before_start_nothing_runs_and_broadcasts_are_dropped()
    {
        using var f = new LuaFixture();
        // The chunk raises an error if it runs at all, so returning quietly proves that it was not
        // executed.
        GameLua.DoString("error('must not run')");
        GameLua.Brocast(6, 1, null);
        Assert.Equal("", GameLua.GetTraceback());
        Assert.Equal("", Util.GetTraceback());

        f.StartWith();
        // The number 2 tells this event from the one sent before the start with number 1: e[1].num
        // must be 2, so the early one was dropped and not queued.
        GameLua.Brocast(6, 2, null);
        GameLua.Brocast(1, "第一", null);
        GameLua.Brocast(11, 7, "tag", null);

        var r = f.Eval("""
            local e = main.events
            return #e, e[1].id, e[1].num, e[1].str, e[1].transform, e[2].id, e[2].str, e[3].num, e[3].str
            """);
        // Lua integers come back as long and nil as null. Each overload fills only its own fields,
        // so the first event has no str and the third carries both num and str.
        Assert.Equal(new object?[] { 3L, 6L, 2L, null, null, 1L, "第一", 7L, "tag" }, r);
    }

    /// <summary>
    /// Each row pairs a key for Send with the log line expected from it. The second word of the
    /// line must be the broadcast code, because the test parses it from there.
    /// </summary>
    public static TheoryData<string, string> Callers() => new()
    {
        { "direct", "broadcast 7 TolvaneSDK_BACK num 300003" },
        { "developer tools", "broadcast 666666 GM num 666666" },
        { "low memory", "broadcast 1000 LowMem num 0" },
        { "bundle batch", "broadcast 11 LOAD_ALL_FINISH num 5" },
        { "script code", "broadcast 42 script code num 3" },
    };

    /// <summary>
    /// Raises the broadcast through the real caller named by the key. An unknown key sends nothing,
    /// and the test then fails on the missing log line.
    /// </summary>
    static void Send(string caller)
    {
        switch (caller)
        {
            case "direct": GameLua.Brocast(BROCASTTOLUA.TolvaneSDK_BACK, 300003, "answer"); break;
            case "developer tools": new GM().OnPointerClick(null!); break; // a tap: the button reads nothing of the event
            case "low memory": new Main().OnApplicationLowMemory(); break;
            case "bundle batch":
                // The value set here comes out as the number of the broadcast, "num 5" in the
                // expected line.
                Single<BundleMananger>.Instance.wait_prepare_loaded_ntype = 5;
                Single<BundleMananger>.Instance.AsyncLoadFinish();
                break;
            case "script code": GameLua.Brocast(42, 3, null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Callers))]
    public void Every_broadcast_is_written_to_the_log_whether_delivered_or_dropped(string caller, string line)
    {
        using var f = new LuaFixture();
        // The bundle batch row writes to this shared instance, so it is cleared before the test
        // and destroyed in the finally block.
        Single<BundleMananger>.clear();
        GM.IsEnabled = true;
        try
        {
            Send(caller);
            Assert.Contains((LogLevel.Info, line + " (no script entry, dropped)"), f.Lines);

            f.StartWith();
            // Clearing drops the line of the first Send, so the next check sees only what the
            // delivered broadcast wrote.
            f.Lines.Clear();
            Send(caller);
            // Comparing whole arrays asks for exactly one broadcast line, without the "dropped"
            // ending.
            Assert.Equal(new[] { line }, f.Lines.Where(l => l.message.StartsWith("broadcast ", StringComparison.Ordinal)).Select(l => l.message));
            // "broadcast 7 TolvaneSDK_BACK num 300003" splits at spaces, and item 1 gives 7. It is
            // widened to long below because that is how Lua integers arrive.
            var code = int.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(new object[] { 1L, (long)code }, f.Eval("return #main.events, main.events[1].id"));
        }
        finally { Single<BundleMananger>.Instance.Destroy(); }
    }

    [Fact]
    public void Start_binds_main_and_runs_the_entry_modules_in_order()
    {
        using var f = new LuaFixture();
        // The second module appends to the global the first one sets. Run the other way round, it
        // would concatenate nil and Start would fail.
        f.StartWith(("FixCSharp/FixCSharp", "order = 'fix'"), ("Main/main", """
            order = order .. ',main'
            main = { traceback = function() return 'tb:' .. order end }
            """));

        Assert.Equal("tb:fix,main", GameLua.GetTraceback());
        // This main table has neither an AccptCSharp nor a Dispose member, so both bindings stay
        // null, and the broadcast below must pass without throwing.
        Assert.Null(f.Lua._AccptCSharp);
        Assert.Null(f.Lua.LuaDispose);
        GameLua.Brocast(1, null);
    }

    [Fact]
    public void A_node_in_a_broadcast_reaches_the_script_as_the_node()
    {
        using var f = new LuaFixture();
        f.StartWith();
        var node = new SceneObject("hero_root").Node;
        GameLua.Brocast(3, node);
        Assert.Equal(new object[] { "hero_root" }, f.Eval("return main.events[1].transform.Name"));
    }

    [Fact]
    public void Tables_come_from_the_chunk_table_while_scripts_are_loose_files()
    {
        // With the bundle switched off, scripts are read from the Lua folder under PackagedDir,
        // while tables still have to be supplied through InputBytes.
        using var f = new LuaFixture(useLuaBundle: false);
        var lua = Path.Combine(f.PackagedDir, "Lua");
        CopyDir(Path.Combine(LuaFixture.SampleContent(), "lua"), lua);
        // every table of the sample, as the table pack holds them
        var tables = Directory.GetFiles(Path.Combine(LuaFixture.SampleContent(), "table"), "*.lua")
            .Select(file => ("Table/" + Path.GetFileNameWithoutExtension(file), File.ReadAllText(file))).ToArray();
        f.Lua.InputBytes(Pack.Plain(tables), true);

        f.Lua.Start();
        GameLua.Brocast(1, """{"KEY5":"x"}""", null);
        GameLua.Brocast(3, null);

        Assert.Equal(new object[] { "x", 3L, "弓手" }, f.Eval("return main.config.KEY5, #main.tables.hero, main.tables.hero[2].name"));
        // a dotted name is a path below the script folder there too
        Assert.Equal(new object[] { 3L }, f.Eval("return #require('pl.stringx').split('a b c')"));
        // a module missing from the loose files fails its require and says so
        var e = Assert.Throws<LuaScriptException>(() => f.Eval("require 'Main/absent'"));
        Assert.Contains("Main/absent", e.Message);
    }

    [Fact]
    public void Enciphered_chunks_load_and_a_bad_one_fails_its_require_only()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // The good chunk is compressed before it is packed; the bad one is nine arbitrary bytes.
        // InputBytes gets false for this pack, where the plain packs pass true.
        var good = ZipHelper.Compress(Encoding.UTF8.GetBytes("return 'from Y'"));
        f.Lua.InputBytes(Pack.Write("Y", new[] { ("Mod/good", good), ("Mod/bad", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }) }), false);

        // The parentheses keep only the first result of require, which may also return loader
        // data.
        Assert.Equal(new object[] { "from Y" }, f.Eval("return (require 'Mod/good')"));
        var r = f.Eval("local ok, err = pcall(require, 'Mod/bad') return ok, err");
        Assert.Equal(false, r[0]);
        Assert.Contains("mod/bad", ((string)r[1]).ToLowerInvariant());
        Assert.Contains(f.Errors, e => e.Contains("Mod/bad"));
        // the environment goes on
        Assert.Equal(new object[] { 2L }, f.Eval("return 1 + 1"));
    }

    [Fact]
    public void A_module_missing_from_the_chunk_table_is_logged_and_fails_its_require()
    {
        using var f = new LuaFixture();
        f.StartWith();
        var r = f.Eval("return pcall(require, 'Table/Missing')");
        Assert.Equal(false, r[0]);
        // Chunk names are looked up in lower case, so 'Table/Missing' is logged as table/missing.
        Assert.Contains("不存在 lua：table/missing", f.Errors);
    }

    [Fact]
    public void Entry_module_errors_reach_the_caller_of_start()
    {
        using var f = new LuaFixture();
        // The pack is put in by hand so that Start itself can be called inside Assert.Throws. An
        // empty chunk is valid Lua, which leaves Main/main as the one that fails.
        f.Lua.InputBytes(Pack.Plain(("FixCSharp/FixCSharp", ""), ("Main/main", "local function boot() error('no config') end boot()")), true);
        var e = Assert.Throws<LuaScriptException>(() => f.Lua.Start());
        Assert.Contains("no config", e.Message);
        Assert.Contains("stack traceback", e.Message);
    }

    [Fact]
    public void Dispose_runs_the_shutdown_hook_clears_the_bindings_and_keeps_the_chunks()
    {
        using var f = new LuaFixture();
        f.StartWith();
        f.Lua.Dispose();

        // The fixture's main script leaves this entry on the debug board from its Dispose hook.
        Assert.Equal("called", GameDebugData.GetSD().logs["main.Dispose"]);
        Assert.Null(f.Lua.luaenv);
        Assert.Null(f.Lua._AccptCSharp);
        Assert.Null(f.Lua.LuaDispose);
        Assert.Null(GameLua.drs);
        Assert.Equal("", GameLua.GetTraceback());
        GameLua.Brocast(1, "dropped", null);
        // The chunk table outlives the environment, which lets a later Start run without loading
        // the packs again.
        Assert.Contains("main/main", f.Lua.lua_dict.Keys);
        Assert.Contains("清除lua", f.Lines.Select(l => l.message));
    }

    [Fact]
    public void A_failing_shutdown_hook_still_closes_the_environment()
    {
        using var f = new LuaFixture();
        // AccptCSharp is defined so that there is a binding for the failing shutdown to clear.
        f.StartWith(("Main/main", "main = { Dispose = function() error('hook failed') end, AccptCSharp = function() end }"));
        Assert.Throws<LuaScriptException>(() => f.Lua.Dispose());
        Assert.Null(f.Lua.luaenv);
        Assert.Null(f.Lua._AccptCSharp);
    }

    [Fact]
    public void Restart_opens_a_new_environment_a_hundredth_of_a_second_later_on_the_same_chunks()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // A global that exists only in the old environment, so finding it nil later proves that a
        // new one was opened.
        f.Eval("leftover = 1");
        var restart = f.Lua.ReStart();
        Assert.Null(f.Lua.luaenv);
        // Time adds up over the steps: 0.005 is short of the 0.01 delay, and the next step brings
        // it to 0.015.
        f.Host.Step(0.005f);
        Assert.Null(f.Lua.luaenv);
        f.Host.Step(0.01f);
        Assert.Equal(1, restart.Calls);
        Assert.Equal(new object?[] { null, true }, f.Eval("return leftover, fixed"));
    }

    [Fact]
    public void Traceback_helpers_log_the_lua_stack_while_logging_is_on()
    {
        using var f = new LuaFixture();
        f.StartWith();
        Util.LuaTraceback();
        Assert.Contains(f.Errors, e => e.StartsWith("stack traceback:", StringComparison.Ordinal));
        Util.LuaTracebackLog();
        Assert.Contains(f.Lines, l => l.level == LogLevel.Info && l.message.StartsWith("stack traceback:", StringComparison.Ordinal));
        // This text comes from the main script's own traceback function, not from the Lua stack as
        // in the two calls above.
        Assert.Equal("script traceback", Util.GetTraceback());

        int lines = f.Lines.Count;
        GameConst.UseLog = false;
        Util.LuaTraceback();
        Assert.Equal(lines, f.Lines.Count);
    }

    /// <summary>
    /// Copies a tree and keeps the relative paths, so pl/stringx.lua lands in the pl folder below
    /// the target. File.Copy does not create folders and throws if the file is already there, so
    /// the target must start without these files.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
