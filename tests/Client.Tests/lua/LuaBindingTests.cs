/*
 * Checks what happens where Lua and C# meet: which types scripts can reach, how values and bytes
 * convert, how errors cross in both directions and how script functions serve as native callbacks.
 * The tests run Lua through Eval and compare the returned values, where integers arrive as long
 * and nil as null. After a provoked error many of them evaluate a small sum to show that the
 * environment still works. The callback tests depend on the thread that calls, on the frames
 * stepped by f.Host and on whether the environment is still open.
 */
using System.Text;
using NLua.Exceptions;

namespace Client.Tests.lua;

public class LuaBindingTests
{
    [Fact]
    public void Registered_types_are_globals_with_their_statics_and_nothing_else_is_importable()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // The script writes a static field and reads it back; the check after Eval then reads the
        // same field from C#, so the write must have reached the real static. luanet, the binding
        // library's import table, has to be nil.
        var r = f.Eval("""
            GameConst.UseLog = false
            return GameLuaUtil.IsEditor, GameConst.UseLog, Util.GetLongNumerStr ~= nil, SingleMonoRoot.Instance ~= nil, luanet
            """);
        Assert.Equal(new object?[] { false, false, true, true, null }, r);
        Assert.False(GameConst.UseLog);
    }

    [Fact]
    public void A_script_error_inside_a_broadcast_reaches_the_native_caller_with_its_traceback()
    {
        using var f = new LuaFixture();
        // Mod/handler is only placed in the chunk table here. It replaces main.on_event once the
        // Eval below requires it.
        f.StartWith(("Mod/handler", """
            local function check(str) if str == 'bad' then error('refused ' .. str) end end
            main.on_event = function(id, num, str) check(str) end
            """));
        f.Eval("require 'Mod/handler'");

        var e = Assert.Throws<LuaScriptException>(() => GameLua.Brocast(1, "bad", null));
        Assert.Contains("refused bad", e.Message);
        Assert.Contains("stack traceback", e.Message);
        Assert.Contains("mod/handler", e.Message.ToLowerInvariant());
        GameLua.Brocast(1, "good", null);
        // The refused broadcast counts too: the main script records an event before it calls
        // on_event, so one bad and one good make 2.
        Assert.Equal(new object[] { 2L }, f.Eval("return #main.events"));
    }

    [Fact]
    public void A_native_exception_inside_a_call_from_lua_is_a_lua_error_with_its_message()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // pcall turns the exception into a value. tostring is needed because the value need not be
        // a string, and the exception's type name shows in the text.
        var r = f.Eval("local ok, err = pcall(ZipHelper.UnGZip, 'not gzip at all') return ok, tostring(err)");
        Assert.Equal(false, r[0]);
        Assert.Contains("InvalidDataException", (string)r[1]);

        // Here the exception crosses twice, from C# into Lua and out again through Brocast. The
        // outer exception is the script error, and the native one must survive as its
        // InnerException.
        f.Eval("main.on_event = function() ZipHelper.UnGZip('still not gzip') end");
        var e = Assert.Throws<LuaScriptException>(() => GameLua.Brocast(1, null));
        Assert.IsType<InvalidDataException>(e.InnerException);
        Assert.Equal(new object[] { 3L }, f.Eval("return 1 + 2"));
    }

    /// <summary>
    /// The rows cover a read and a write on a type, a write on an object and a constructor call
    /// without a matching signature.
    /// </summary>
    [Theory]
    [InlineData("return GameConst.NoSuchMember", "Unknown member name NoSuchMember")]
    [InlineData("GameConst.NoSuchMember = 1", "field or property 'NoSuchMember' does not exist")]
    [InlineData("QorinSDK.Instance.NoSuchMember = 1", "field or property 'NoSuchMember' does not exist")]
    [InlineData("return AlyDict({}, {}, {})", "does not contain constructor")]
    public async Task A_member_or_constructor_that_does_not_exist_is_a_script_error_while_another_thread_collects(string wrong, string message)
    {
        using var f = new LuaFixture();
        f.StartWith();
        // the binding layer's own metamethods raise these by jumping out of a native frame; a collection
        // started elsewhere meanwhile walked the abandoned frame and ended the process
        using var stop = new CancellationTokenSource();
        // Allocates and collects without pause on another thread while the script errors below are
        // raised, so that a collection is likely to fall in the middle of one.
        var collector = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < 1000; i++) GC.KeepAlive(new byte[1000]);
                GC.Collect(0);
            }
        });
        for (int round = 0; round < 10; round++)
        {
            // Raises the error 50 times per round, 500 in all. If a call succeeded, last would
            // become false and the cast to string below would fail the test.
            var r = f.Eval($"local last for i = 1, 50 do local ok, err = pcall(function() {wrong} end) last = not ok and tostring(err) end collectgarbage() return last");
            Assert.Contains(message, (string)r[0]);
        }
        await stop.CancelAsync();
        await collector;
        // The same code without pcall: the error must now leave Eval as an exception with the same
        // message.
        var e = Assert.Throws<LuaScriptException>(() => f.Eval(wrong));
        Assert.Contains(message, e.Message);
        Assert.Equal(new object[] { 3L }, f.Eval("return 1 + 2"));
    }

    [Fact]
    public void Types_and_objects_read_write_construct_and_call_through_lua_functions()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // A delegate stored as a global becomes an object that scripts call through its
        // metatable's __call, which is inspected below.
        LuaEnv.Current!.Interpreter["add_one"] = (Func<int, int>)(x => x + 1);
        // debug.getinfo reports 'Lua' as what for a function written in Lua and 'C' for a native
        // one, so each lua(...) tells whether that metamethod is a script function. Both a freshly
        // constructed object and an existing instance are looked at. add_one({}) must fail inside
        // pcall, and add_one(2) must still give 3 afterwards.
        var r = f.Eval("""
            local function lua(f) return type(f) == 'function' and debug.getinfo(f, 'S').what == 'Lua' end
            local class = debug.getregistry().luaNet_class
            local d = AlyDict('e')
            local object = getmetatable(d)
            local made_before = getmetatable(QorinSDK.Instance)
            local bad_call = pcall(add_one, {})
            return lua(class.__index), lua(class.__newindex), lua(class.__call), lua(object.__index), lua(object.__newindex),
                lua(made_before.__newindex), lua(getmetatable(add_one).__call), d.properties.Count, add_one(2), bad_call
            """);
        Assert.Equal(new object?[] { true, true, true, true, true, true, true, 0L, 3L, false }, r);
    }

    /// <summary>
    /// The order good, wrong, good matters: the wrong argument follows a call with the same
    /// argument count that already matched, and must neither be accepted because of it nor spoil
    /// the next call.
    /// </summary>
    [Theory]
    [InlineData("Util.GetLongNumerStr(5, 2)", "Util.GetLongNumerStr({}, 2)")]
    [InlineData("GameDebugData.GetSD():SetLog('k', 'v')", "GameDebugData.GetSD():SetLog('k', {})")]
    public void An_argument_of_the_wrong_kind_after_a_good_call_is_a_script_error_and_the_method_still_works(string good, string wrong)
    {
        using var f = new LuaFixture();
        f.StartWith();
        // The last good call stands outside pcall, so Eval itself would throw if the failure had
        // damaged the method.
        var r = f.Eval($"{good} local ok, err = pcall(function() return {wrong} end) {good} return ok, tostring(err)");
        Assert.Equal(false, r[0]);
        Assert.Contains("Argument number", (string)r[1]);

        var e = Assert.Throws<LuaScriptException>(() => f.Eval(wrong));
        // Through pcall the text is in the error value itself, but in C# it sits in the inner
        // exception.
        Assert.Contains("Argument number", e.InnerException?.Message);
        Assert.Equal(new object[] { 3L }, f.Eval("return 1 + 2"));
    }

    [Fact]
    public void A_callback_is_dropped_with_a_log_line_once_its_environment_closes()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // the board lives for the process and keeps the first callback of a key: use a key of our own
        string key = "tap-" + Guid.NewGuid().ToString("N");
        f.Eval($"hits = 0 GameDebugData.AddButton('{key}', function() hits = hits + 1 end)");
        // The board holds a native delegate around the script function, and it stays callable
        // after the environment it came from is gone.
        var tap = GameDebugData.GetSD().onbutton[key];
        tap();
        Assert.Equal(new object[] { 1L }, f.Eval("return hits"));

        f.Lua.Dispose();
        tap();
        Assert.Contains(f.Lines, l => l.message.Contains("dropped a script callback"));

        // The new environment has its own hits. The old callback belongs to the closed one and
        // must not run here, so the value stays at 10.
        f.Lua.Start();
        f.Eval("hits = 10");
        tap();
        Assert.Equal(new object[] { 10L }, f.Eval("return hits"));
    }

    [Fact]
    public void A_callback_invoked_off_the_main_thread_runs_on_the_next_frame()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // the board lives for the process and keeps the first callback of a key: use a key of our own
        string key = "tap-" + Guid.NewGuid().ToString("N");
        f.Eval($"hits = 0 GameDebugData.AddButton('{key}', function() hits = hits + 1 end)");
        var tap = GameDebugData.GetSD().onbutton[key];

        var worker = new Thread(() => tap());
        worker.Start();
        // Joining first means the call has returned before hits is read, so 0 shows that it was
        // put off and is not a matter of timing.
        worker.Join();
        Assert.Equal(new object[] { 0L }, f.Eval("return hits"));

        // One frame on the main thread is enough to run the waiting callback.
        f.Host.Step();
        Assert.Equal(new object[] { 1L }, f.Eval("return hits"));
    }

    [Fact]
    public void Script_functions_convert_to_the_shared_callback_types()
    {
        using var f = new LuaFixture();
        f.StartWith();
        f.Eval("""
            got = {}
            function on_response(ok, answer, id, name, json) got = { ok, answer, id, name, json } end
            function on_text() return 'text from lua' end
            """);
        var env = f.Lua.luaenv!.Interpreter;
        // GetFunction wraps the global Lua function in a delegate of the given type, so C# calls
        // it with typed arguments and, for DelegateRString, gets its result back as a string.
        var response = (ReponseDelegate)env.GetFunction(typeof(ReponseDelegate), "on_response");
        var text = (DelegateRString)env.GetFunction(typeof(DelegateRString), "on_text");

        response(true, "{}", 42, "user/login", "{\"a\":1}");
        // The bounds 1 and 5 are given so that the number of results does not depend on the length
        // of the table. The int 42 comes back as a long.
        Assert.Equal(new object[] { true, "{}", 42L, "user/login", "{\"a\":1}" }, f.Eval("return table.unpack(got, 1, 5)"));
        Assert.Equal("text from lua", text());
    }

    [Theory]
    [InlineData("TimeUtil.DelayEvent")]
    [InlineData("TimeHelper.Instance:DelayEvent")]
    public void A_callback_argument_is_none_for_nil_and_the_function_given_whatever_came_before(string method)
    {
        using var f = new LuaFixture();
        f.StartWith();
        // the same method, same argument count, callback and nil in turn: each call sees its own argument
        var r = f.Eval($$"""
            calls = {}
            local function record(name) return function(n) calls[#calls + 1] = name end end
            local a = {{method}}(1, nil, false, 2)
            local b = {{method}}(1, record('b'), false, 2)
            local c = {{method}}(1, nil, false, 2)
            local d = {{method}}(1, record('d'), false, 2)
            return a == nil, b ~= nil and b.callback ~= nil, c == nil, d ~= nil and d.callback ~= nil
            """);
        Assert.Equal(new object[] { true, true, true, true }, r);
        Assert.Equal(2, f.Lines.Count(l => l.message.Contains("DelayEvent call is null")));

        // Runs past the delay of 1 in steps of 0.1. Exactly two calls, b then d, show that the nil
        // calls scheduled nothing.
        f.Host.Run(1.5f, 0.1f);
        Assert.Equal(new object[] { "b", "d", 2L }, f.Eval("return calls[1], calls[2], #calls"));
    }

    [Fact]
    public void Bytes_reach_scripts_as_lua_strings()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // The escapes are read by Lua, giving five bytes with a zero and a 255 among them. Byte
        // 255 cannot occur in UTF-8, so a detour through decoded text would not bring it back.
        var r = f.Eval("""
            local packed = ZipHelper.GZip('abc\0\255')
            local back = ZipHelper.UnGZip(packed)
            return type(packed), type(back), #back, back == 'abc\0\255'
            """);
        Assert.Equal(new object[] { "string", "string", 5L, true }, r);

        f.Lua.luaenv!.Interpreter["asset"] = new Engine.Bundles.TextAsset("t", new byte[] { 104, 105, 0, 255 });
        Assert.Equal(new object[] { "string", 4L, 255L, "t" }, f.Eval("return type(asset.Bytes), #asset.Bytes, asset.Bytes:byte(4), asset.Name"));

        f.Eval("function on_net(kind, bytes) received = { kind, type(bytes), #bytes, bytes:byte(2) } end");
        var net = (LuaFunAcceptNet)f.Lua.luaenv!.Interpreter.GetFunction(typeof(LuaFunAcceptNet), "on_net");
        // The byte array reaches the script as a string of length 3, zero byte included, and
        // byte(2) reads 200.
        net(7, new byte[] { 0, 200, 1 });
        Assert.Equal(new object[] { 7L, "string", 3L, 200L }, f.Eval("return table.unpack(received, 1, 4)"));
    }

    [Fact]
    public void Strings_cross_in_utf8()
    {
        using var f = new LuaFixture();
        f.StartWith();
        GameLua.Brocast(2, "版本 ✓", null);
        // The length operator counts bytes: two Chinese characters of 3, a space of 1 and the tick
        // of 3 make 10.
        Assert.Equal(new object[] { "版本 ✓", 10L }, f.Eval("return main.events[1].str, #main.events[1].str"));
        var bytes = Encoding.UTF8.GetBytes("版本 ✓");
        Assert.Equal(10, bytes.Length);
    }
}
