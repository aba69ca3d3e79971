/*
 * Loads packs through InputBytes and inspects the two dictionaries it fills: lua_dict with the
 * chunk bytes and lua_encrypt_dict with a flag per chunk. Both use the lower-cased chunk name as
 * key. The second argument of InputBytes tells whether the earlier chunks are dropped first or
 * kept beside the new ones, and a false result means that the pack was refused.
 */
using System.Text;

namespace Client.Tests.lua;

public class ScriptPackTests
{
    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Duplicate_names_in_any_case_keep_the_later_chunk_marked_plain()
    {
        using var f = new LuaFixture();
        f.Lua.InputBytes(Pack.Write("N", new[] { ("Main/main", B("first")), ("main/main", B("second")) }), true);

        // Both spellings fold to main/main, so one key is left, holding the bytes that came last
        // in the pack.
        Assert.Equal(new[] { "main/main" }, f.Lua.lua_dict.Keys);
        Assert.Equal("second", Encoding.UTF8.GetString(f.Lua.lua_dict["main/main"]));
        Assert.False(f.Lua.lua_encrypt_dict["main/main"]);
    }

    [Fact]
    public void Table_pack_added_without_clearing_keeps_the_script_chunks_and_a_cleared_load_drops_them()
    {
        using var f = new LuaFixture();
        f.Lua.InputBytes(Pack.Plain(("Main/main", "x = 1")), true);
        f.Lua.InputBytes(Pack.Write("Y", new[] { ("Table/hero", B("t")) }), false);

        Assert.Equal(new[] { "main/main", "table/hero" }, f.Lua.lua_dict.Keys.Order());
        Assert.False(f.Lua.lua_encrypt_dict["main/main"]);
        // The flag follows the pack a chunk came from: "Y" gives true here, while the plain chunk
        // loaded earlier keeps its false.
        Assert.True(f.Lua.lua_encrypt_dict["table/hero"]);

        f.Lua.InputBytes(Pack.Plain(("Other/mod", "y = 2")), true);
        Assert.Equal(new[] { "other/mod" }, f.Lua.lua_dict.Keys);
    }

    public static TheoryData<string, byte[]> DamagedPacks()
    {
        var two = new[] { ("A/a", B("aaaa")), ("B/b", B("bbbb")) };
        var whole = Pack.Write("N", two);
        // With a count of 3 both entries are still whole, so a loader that stored chunks while
        // reading would leave b/b behind before it met the missing third.
        return new()
        {
            { "count larger than the entries", Pack.Write("N", two, count: 3) },
            { "chunk cut short", whole[..^2] },
            { "name cut short", Pack.Write("N", two, cutAt: whole.Length - 8) },
            { "negative count", Pack.Write("N", two, count: -1) },
            { "empty file", Array.Empty<byte>() },
            { "string length past five bytes", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 } },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedPacks))]
    public void A_damaged_pack_is_logged_and_none_of_it_is_taken(string damage, byte[] pack)
    {
        using var f = new LuaFixture();
        f.Lua.InputBytes(Pack.Plain(("A/a", "old")), true);

        // The adding load has to come before the clearing one, because afterwards the table is
        // empty and could no longer show that a/a survived. The damage text is passed as the
        // assertion message and so names the failing case.
        Assert.False(f.Lua.InputBytes(pack, false), damage);
        Assert.Equal(new[] { "a/a" }, f.Lua.lua_dict.Keys); // a damaged table pack leaves the scripts as they were

        Assert.False(f.Lua.InputBytes(pack, true), damage);
        Assert.Empty(f.Lua.lua_dict); // a damaged script pack leaves no script of the earlier one to start
        Assert.Empty(f.Lua.lua_encrypt_dict);
        Assert.Contains(f.Errors, e => e.StartsWith("lua pack rejected, chunk table unchanged: ", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.StartsWith("lua pack rejected, chunk table emptied: ", StringComparison.Ordinal));
    }
}
