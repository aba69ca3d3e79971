/*
 * Loads the library's files from disk into a LuaFixture under their relative paths, then runs one
 * long script that requires several modules and uses them together. The script records each module
 * search while it does so, and the C# side compares all results but the last, an error text that
 * is checked separately.
 */
namespace Client.Tests.lua;

/// <summary>
/// The pure-Lua library the sample carries (content/sample/lua/pl), packed as the content builder
/// packs it: its modules require each other by dotted names, as the library is written.
/// </summary>
public class VendoredLibraryTests
{
    /// <summary>
    /// Chunk names are paths relative to the lua folder, without extension and with forward slashes
    /// on each platform, for example pl/stringx, which the script requires as pl.stringx.
    /// </summary>
    static (string, string)[] Library()
    {
        var lua = Path.Combine(LuaFixture.SampleContent(), "lua");
        return Directory.GetFiles(Path.Combine(lua, "pl"), "*.lua")
            .Select(file => (Path.GetRelativePath(lua, file)[..^".lua".Length].Replace('\\', '/'), File.ReadAllText(file)))
            .ToArray();
    }

    [Fact]
    public void Its_modules_load_by_dotted_names_once_each_and_work_together()
    {
        using var f = new LuaFixture();
        f.StartWith(Library());
        // The searcher is wrapped before the first require, so that nested requires are recorded
        // too. A loaded module is answered from package.loaded without a search, so a name seen
        // twice means it was not cached; the script then returns a single string and the
        // comparison shows it. Five modules are required directly, so more than five searches
        // prove that modules also load each other.
        var r = f.Eval("""
            local searched = {}
            local search = package.searchers[2]
            package.searchers[2] = function(name)
                searched[#searched + 1] = name
                return search(name)
            end
            local stringx = require 'pl.stringx'
            local List = require 'pl.List'
            local class = require 'pl.class'
            local pretty = require 'pl.pretty'
            local OrderedMap = require 'pl.OrderedMap'

            local parts = stringx.split('a,b,,c', ',')
            local sorted = List{3, 1, 2}:sort():map(function(x) return x * 10 end):concat(',')

            local Animal = class()
            function Animal:_init(name) self.name = name end
            function Animal:speak() return self.name .. ' makes a sound' end
            local Dog = class(Animal)
            function Dog:_init(name) self:super(name) end
            function Dog:speak() return Animal.speak(self) .. ', a bark' end
            local rex = Dog('Rex')

            local m = OrderedMap()
            m:set('zeta', 1) m:set('alpha', 2) m:set('mid', 3)

            local once, dotted = {}, true
            for _, name in ipairs(searched) do
                if once[name] then return 'searched twice: ' .. name end
                once[name] = true
                dotted = dotted and name:find('^pl%.') ~= nil
            end
            return #parts, parts[3], getmetatable(parts) == List, tostring(parts),
                sorted, List{1, 2, 3, 4}:reduce('+'),
                rex:speak(), rex:is_a(Animal), Animal:class_of(rex),
                pretty.write({ 1, 2, name = 'x', inner = { true } }, ''),
                tostring(m), stringx.strip('  hi  '),
                #searched > 5, dotted, select(2, pcall(require, 'PL.stringx'))
            """);
        // Splitting 'a,b,,c' keeps the empty third part, which gives 4 parts. The list is sorted
        // and then multiplied by ten, and reduce adds 1 + 2 + 3 + 4 = 10. The map prints zeta
        // first because it keeps the order of insertion.
        Assert.Equal(new object[]
        {
            4L, "", true, "{a,b,,c}",
            "10,20,30", 10L,
            "Rex makes a sound, a bark", true, true,
            "{1,2,inner={true},name=\"x\"}",
            "{zeta=1,alpha=2,mid=3}", "hi",
            true, true,
        }, r[..^1]);
        // The last result comes from requiring PL.stringx after pl.stringx was loaded; the message
        // must name both spellings.
        var respelt = (string)r[^1];
        Assert.Contains("'PL.stringx'", respelt);
        Assert.Contains("'pl.stringx'", respelt);
        Assert.Empty(f.Errors);
    }
}
