using System.Text;
using LuaState = KeraLua.Lua;

namespace Client;

public static partial class LuaApiReference
{
    /// <summary>
    /// The built-in modules as a script finds them: each one <see cref="LuaModules"/> registers, required
    /// in a bare state, with the names its table holds, or the message its require fails with.
    /// </summary>
    static void WriteModules(StringBuilder text)
    {
        text.Append("## Native modules\n\nBuilt in, reached with `require 'NAME'`.\n\n| module | what its table holds |\n| --- | --- |\n");
        using var state = new LuaState();
        state.OpenLibs();
        LuaModules.Install(state);
        const string list = """
            local out = {}
            local names = {}
            for name in pairs(package.preload) do names[#names + 1] = name end
            table.sort(names)
            for _, name in ipairs(names) do
                local ok, module = pcall(require, name)
                local fields = {}
                if ok and type(module) == 'table' then
                    for k, v in pairs(module) do fields[#fields + 1] = '`' .. k .. '`' .. (type(v) == 'function' and '' or ' (' .. type(v) .. ')') end
                    table.sort(fields)
                    out[#out + 1] = '| `' .. name .. '` | ' .. table.concat(fields, ', ') .. ' |'
                else
                    out[#out + 1] = '| `' .. name .. '` | ' .. tostring(module):gsub('^[^:]*:%d+: ', '') .. ' |'
                end
            end
            return table.concat(out, '\n')
            """;
        if (state.DoString(list)) throw new InvalidOperationException(state.ToString(-1, false));
        text.Append(LuaText.Get(state, -1)).Append("\n\n");
    }
}
