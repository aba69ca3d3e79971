/*
 * Gives each test a fresh LuaFixture loaded with the same few chunks and checks which names reach
 * them, what require returns and what its errors say. Most chunks count their runs in the global
 * table runs, so a script that loads one must create runs first, or the chunk fails on indexing
 * nil. The theories take their names from the two data methods; the facts cover caching, missing
 * modules and syntax errors.
 */
using NLua.Exceptions;

namespace Client.Tests.lua;

/// <summary>How require names reach chunks: dots as folders, one module per name, one name per module.</summary>
public class RequireTests
{
    // each module counts its runs in the global "runs", by the name it was required under
    static readonly (string, string)[] Modules =
    {
        ("Lib/text", "runs[...] = (runs[...] or 0) + 1 return { name = 'text' }"),
        ("Lib/deep/inner", "runs[...] = (runs[...] or 0) + 1 return { name = 'inner', outer = require 'Lib.text' }"),
        ("Lib/flag", "runs[...] = (runs[...] or 0) + 1"),
        ("Lib/broken", "return {"),
    };

    public static TheoryData<string, string, string> Names() => new()
    {
        // name required, the module's "name" field, the loader data require returns second
        { "Lib.text", "text", "Lib/text" },
        { "Lib/text", "text", "Lib/text" },
        { "Lib.deep.inner", "inner", "Lib/deep/inner" },
        { "Lib/deep.inner", "inner", "Lib/deep/inner" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_with_dots_or_slashes_finds_the_chunk_of_its_path(string name, string field, string data)
    {
        using var f = new LuaFixture();
        f.StartWith(Modules);
        // Doubled braces give a literal {} in the interpolated string. The chunk sees the required
        // name as "...", so the count is kept under the exact spelling used, for example
        // runs['Lib/deep.inner'].
        var r = f.Eval($"runs = {{}} local m, data = require '{name}' return m.name, data, runs['{name}']");
        Assert.Equal(new object[] { field, data, 1L }, r);
    }

    [Fact]
    public void A_module_runs_once_per_name_and_returns_true_when_it_returns_nothing()
    {
        using var f = new LuaFixture();
        f.StartWith(Modules);
        // Lib.deep.inner requires Lib.text itself, so a count of 1 shows that the nested require
        // got the cached table. Lib.flag returns nothing, so both require and package.loaded give
        // true for it.
        var r = f.Eval("""
            runs = {}
            local a = require 'Lib.text'
            local inner = require 'Lib.deep.inner'
            return a == require 'Lib.text', inner.outer == a, runs['Lib.text'], require 'Lib.flag', package.loaded['Lib.flag']
            """);
        Assert.Equal(new object[] { true, true, 1L, true, true }, r);
    }

    /// <summary>
    /// The pairs differ by letter case, by separator or, in the second, by case alone with slashes;
    /// each pair leads to one and the same chunk.
    /// </summary>
    public static TheoryData<string, string> Respellings() => new()
    {
        { "Lib.text", "lib.TEXT" },
        { "Lib/text", "LIB/Text" },
        { "Lib.text", "Lib/text" },
        { "Lib/deep/inner", "Lib.deep.inner" },
    };

    [Theory]
    [MemberData(nameof(Respellings))]
    public void A_second_spelling_of_a_loaded_module_is_an_error_naming_both(string first, string second)
    {
        using var f = new LuaFixture();
        f.StartWith(Modules);
        // With $$ only doubled braces are holes, so the single braces of the Lua table stay as
        // text.
        var r = f.Eval($$"""
            runs = {}
            local m = require '{{first}}'
            local ok, err = pcall(require, '{{second}}')
            return ok, err, package.loaded['{{second}}'], runs['{{first}}'], runs['{{second}}']
            """);
        Assert.Equal(false, r[0]);
        var message = (string)r[1];
        Assert.Contains($"'{first}'", message);
        Assert.Contains($"'{second}'", message);
        // The refused spelling leaves no trace: nothing in package.loaded and no run under its
        // name, while the first spelling still counts one run.
        Assert.Equal(new object?[] { null, 1L, null }, r[2..]);
        // the error points at the script line that asked
        var e = Assert.Throws<LuaScriptException>(() => f.Lua.luaenv!.DoString($"\n\nrequire '{second}'", "caller"));
        Assert.Contains("\"caller\"]:3:", e.Message);
    }

    [Fact]
    public void A_missing_or_broken_module_fails_with_the_messages_of_standard_lua()
    {
        using var f = new LuaFixture();
        f.StartWith(Modules);
        var r = f.Eval("return pcall(require, 'Lib.no.such')");
        Assert.Equal(false, r[0]);
        Assert.StartsWith("module 'Lib.no.such' not found:", (string)r[1]);
        Assert.Contains("no field package.preload['Lib.no.such']", (string)r[1]);
        Assert.Contains("'Lib/no/such'", (string)r[1]);
        // The logged path is lower-cased, whereas the Lua message above keeps the case the script
        // wrote.
        Assert.Contains("不存在 lua：lib/no/such", f.Errors);
        // a name that failed may be tried again, and a later spelling of it is no error
        Assert.Equal(false, f.Eval("return pcall(require, 'lib/no/such')")[0]);
        // select(2, ...) drops pcall's false flag, which leaves the message as the only result.
        Assert.Contains("not found", (string)f.Eval("return select(2, pcall(require, 'lib/no/such'))")[0]);

        var broken = (string)f.Eval("return select(2, pcall(require, 'Lib.broken'))")[0];
        Assert.Contains("error loading module 'Lib.broken' from 'Lib/broken':\n\tLib/broken:1: unexpected symbol near <eof>", broken);
    }
}
