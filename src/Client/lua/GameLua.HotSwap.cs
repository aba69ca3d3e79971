using System.Diagnostics;
using System.Globalization;
using NLua;

namespace Client;

// Script hot swap, for the edit loop of a development build: a changed module that only redefines
// functions is run again in the open environment and its functions replace those of the module
// table the game already holds, so the game's state and the screen that is up stay as they are.
public sealed partial class GameLua
{
    /// <summary>The entry modules: a change to one of them always restarts the scripts.</summary>
    public static readonly string[] EntryModules = ["FixCSharp/FixCSharp", "Main/main"];

    /// <summary>
    /// Swaps changed modules (chunk path, e.g. "UI/first_screen", and its new source) into the open
    /// environment: each chunk goes into the chunk table, and each module already required is run
    /// again, its table's functions replaced by the new ones. The new functions keep the state of
    /// the old: an upvalue of theirs that is no function (a local of the module: its screen, its rows,
    /// the module table itself) is joined to the old functions' upvalue of that name, while a local
    /// function of the chunk stays the new one; native code holding an old function calls the new
    /// one from then on (<see cref="LuaEnv.SwappedFunctions"/>). A closure the old code made keeps its code. A line "hot swap NAME (N functions)" is logged for
    /// each module, counting the functions whose code changed. The answer is null when every module
    /// was swapped, or why one was not: no open environment, an entry module, an error while it ran,
    /// a result that is no table, or a table of another shape (a value added, removed or of another
    /// type); the caller then restarts the scripts.
    /// </summary>
    public string? HotSwap(IReadOnlyList<(string Path, byte[] Source)> modules)
    {
        if (luaenv is not { } env) return "no scripts are running";
        if (modules.FirstOrDefault(m => EntryModules.Contains(m.Path, StringComparer.OrdinalIgnoreCase)).Path is { } entry)
            return $"{entry} is an entry module";
        var clock = Stopwatch.StartNew();
        using var swap = (LuaFunction)env.DoString(SwapScript, "hotswap")[0];
        foreach (var (path, source) in modules)
        {
            string key = ModuleName.Key(path);
            var before = lua_dict.TryGetValue(key, out var chunk) ? Plain(key, chunk) : null;
            lua_dict[key] = source;
            lua_encrypt_dict[key] = false;
            if (env.RequiredName(path) is not { } name) continue; // not running: the chunk table has it for its first require
            // the chunk name require gave it, so the old functions and the new tell the same source
            var result = env.Call(swap, name, source, "@" + ModuleName.ChunkPath(name), before, LuaEnv.SwappedFunctions);
            if (result is not [long changed, ..]) return $"{name}: {result.ElementAtOrDefault(1)}";
            env.HasSwappedFunctions = true;
            Util.Log(string.Create(CultureInfo.InvariantCulture, $"watch: hot swap {name} ({changed} functions) in {clock.Elapsed.TotalMilliseconds:0.0} ms"));
        }
        return null;
    }

    // (name, chunk, chunk name, the chunk it was loaded from, the registry's name of the old → new
    // functions) → the number of functions whose code (their lines in the chunks) changed; or nil and
    // why the module cannot be swapped
    const string SwapScript = """
        return function(name, chunk, chunkname, before, swapped_name)
            local old = package.loaded[name]
            if type(old) ~= 'table' then return nil, 'its module is no table' end
            local run, err = load(chunk, chunkname)
            if run == nil then return nil, err end
            local ran, new = pcall(run, name, chunkname)
            if not ran then return nil, 'it failed while it ran again: ' .. tostring(new) end
            if type(new) ~= 'table' then return nil, 'it no longer returns a table' end
            for k, v in pairs(old) do
                local w = rawget(new, k)
                if type(w) ~= type(v) then return nil, 'its table changed shape at ' .. tostring(k) end
            end
            for k, w in pairs(new) do
                if rawget(old, k) == nil and type(w) ~= 'function' then return nil, 'its table changed shape at ' .. tostring(k) end
            end
            local function ours(f) return type(f) == 'function' and debug.getinfo(f, 'S').source == chunkname end
            -- the old functions' upvalues by name: the module's state
            local cells, seen = {}, {}
            local function collect(f)
                if seen[f] or not ours(f) then return end
                seen[f] = true
                for i = 1, math.huge do
                    local n, v = debug.getupvalue(f, i)
                    if n == nil then break end
                    if cells[n] == nil then cells[n] = { f, i } end
                    if type(v) == 'function' then collect(v) end
                end
            end
            for _, v in pairs(old) do if type(v) == 'function' then collect(v) end end
            local joined = {}
            local function join(f)
                if joined[f] or not ours(f) then return end
                joined[f] = true
                for i = 1, math.huge do
                    local n, v = debug.getupvalue(f, i)
                    if n == nil then break end
                    if type(v) == 'function' then join(v)
                    elseif n ~= '_ENV' and cells[n] ~= nil then debug.upvaluejoin(f, i, cells[n][1], cells[n][2])
                    elseif v == new then debug.setupvalue(f, i, old) end
                end
            end
            local function lines(text)
                local t = {}
                for line in ((text or '') .. '\n'):gmatch('(.-)\r?\n') do t[#t + 1] = line end
                return t
            end
            local was, is = lines(before), lines(chunk)
            local function code(f, source)
                local info = debug.getinfo(f, 'S')
                return table.concat(source, '\n', info.linedefined, math.min(info.lastlinedefined, #source))
            end
            local registry = debug.getregistry()
            local swapped = registry[swapped_name] or setmetatable({}, { __mode = 'k' })
            registry[swapped_name] = swapped
            local changed = 0
            for k, w in pairs(new) do
                if type(w) == 'function' then
                    local v = rawget(old, k)
                    join(w)
                    if v ~= nil and v ~= w then
                        for was_old, now in pairs(swapped) do if now == v then swapped[was_old] = w end end
                        swapped[v] = w
                    end
                    if v ~= w and (before == nil or not ours(v) or code(v, was) ~= code(w, is)) then changed = changed + 1 end
                    rawset(old, k, w)
                end
            end
            return changed
        end
        """;
}
