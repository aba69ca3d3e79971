namespace Client.Tests.lua;

/// <summary>
/// Runs Lua expressions over the lpeg module (its functions as globals, <c>m</c> for <c>lpeg.match</c>)
/// in one real environment and compares what each gives, shown as text: strings quoted with bytes
/// above 127 as \ddd, tables as {1, 2, k = v} with keys in order, several results apart by spaces.
/// An expected text "error: ..." asks for an error whose message contains the rest.
/// </summary>
static class LpegCases
{
    const string Driver = """
        local lpeg = require 'lpeg'
        local env = setmetatable({ m = lpeg.match, lpeg = lpeg }, { __index = _G })
        for k, v in pairs(lpeg) do env[k] = v end
        local show
        local function key(k) return type(k) == 'string' and k or '[' .. show(k) .. ']' end
        function show(v)
            if type(v) == 'string' then
                return (string.format('%q', v):gsub('[\128-\255]', function(c) return '\\' .. c:byte() end))
            elseif type(v) == 'table' then
                local parts, keys = {}, {}
                for i = 1, #v do parts[#parts + 1] = show(v[i]) end
                for k in pairs(v) do
                    if math.type(k) ~= 'integer' or k < 1 or k > #v then keys[#keys + 1] = k end
                end
                table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
                for _, k in ipairs(keys) do parts[#parts + 1] = key(k) .. ' = ' .. show(v[k]) end
                return '{' .. table.concat(parts, ', ') .. '}'
            end
            return tostring(v)
        end
        local function all(...)
            local t = table.pack(...)
            local out = {}
            for i = 1, t.n do out[i] = show(t[i]) end
            return table.concat(out, ' ')
        end
        return function(setup, expression)
            local chunk, problem = load(setup .. '\nreturn ' .. expression, '=case', 't', env)
            if not chunk then return 'does not compile: ' .. problem end
            local ok, r = pcall(function() return all(chunk()) end)
            if ok then return r end
            return 'error: ' .. tostring(r)
        end
        """;

    /// <summary>Checks every case, and reports every one that differs.</summary>
    public static void Check(string setup, params (string Expression, string Expected)[] cases)
    {
        using var f = new LuaFixture();
        f.StartWith();
        var run = (NLua.LuaFunction)f.Eval(Driver)[0];
        var wrong = new List<string>();
        foreach (var (expression, expected) in cases)
        {
            var got = (string)run.Call(setup, expression)[0];
            bool ok = expected.StartsWith("error: ", StringComparison.Ordinal)
                ? got.StartsWith("error: ", StringComparison.Ordinal) && got.Contains(expected[7..], StringComparison.Ordinal)
                : got == expected;
            if (!ok) wrong.Add($"{expression}\n    expected {expected}\n    got      {got}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
