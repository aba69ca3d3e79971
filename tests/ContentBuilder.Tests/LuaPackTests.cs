/*
 * Builds the sample into a temporary folder, feeds the unwrapped script and table packs to the
 * client's Lua singleton, starts it and runs small scripts against the result. The packs go in
 * before Start, and the singleton is cleared on both sides so that no other test shares it.
 */
using System.Globalization;
using Client;

namespace ContentBuilder.Tests;

public class LuaPackTests
{
    [Fact]
    public void Built_sample_packs_start_in_a_real_lua_environment()
    {
        using var state = ClientState.Fresh();
        using var w = new Workspace();
        PackagedBuild.Run(new BuildOptions(Workspace.Sample, w.Out));
        using var host = new HeadlessHost(w.Out, w.Root + "/data");
        GameConst.IsUseLuaBundle = true;
        Single<GameLua>.clear();
        try
        {
            var lua = GameLua.Instance;
            lua.InputBytes(w.Unwrapped("res/lua.res"), true);
            lua.InputBytes(w.Unwrapped("res/table/cn.res"), false);
            lua.InputBytes(w.Unwrapped("res/table/split_cn.res"), false);
            Assert.True(lua.lua_encrypt_dict["main/main"]);
            lua.Start();
            Assert.NotNull(lua._AccptCSharp);
            var result = lua.luaenv!.DoString("local heroes = require 'Table/hero' return #heroes, heroes[2].name");
            // The count is converted because the assertion compares longs, whatever numeric type
            // the Lua bridge returns.
            Assert.Equal(3L, Convert.ToInt64(result[0], CultureInfo.InvariantCulture));
            Assert.Equal("弓手", result[1]);
            // the library the sample carries, by the dotted names its modules require each other with
            var library = lua.luaenv.DoString("return require('pl.pretty').write(require('pl.List'){ 'a', 'b' }, ''), (select(2, require 'pl.OrderedMap'))");
            // The second value require returns shows which script answered: the dotted
            // 'pl.OrderedMap' was found as "pl/OrderedMap".
            Assert.Equal(new object[] { "{\"a\",\"b\"}", "pl/OrderedMap" }, library);
        }
        finally
        {
            // Disposed before the clear, while Instance still gives the environment used above.
            GameLua.Instance.Dispose();
            Single<GameLua>.clear();
        }
    }
}
