-- The binding layer's bootstrap, run once per Lua state after the member tables (LuaBindings.Install).
local bytes_to_string, describe_error, to_callback, guarded_call, guarded_meta, refused_of, probe = ...
local registry = debug.getregistry()
local pack, unpack = table.pack, table.unpack
local native_method = registry.luaNet_function

-- a native exception raised into Lua reads as its own message
getmetatable(probe).__tostring = describe_error

-- object metatables are made as objects of new types are handed to Lua; each one gets the
-- guarded member setter once the call that made it has returned
local made, made_count = {}, 0
local set_member, call_object
local function guard_object(mt)
    mt.__newindex = set_member
    if rawget(mt, '__call') ~= nil then mt.__call = call_object end
end
local function guard_made()
    for i = 1, made_count do
        guard_object(made[i])
        made[i] = nil
    end
    made_count = 0
end
setmetatable(registry, { __newindex = function(t, k, v)
    rawset(t, k, v)
    if type(v) == 'table' and rawget(v, '__name') == k then
        made_count = made_count + 1
        made[made_count] = v
    end
end })

-- a native method's failure is raised here, in Lua, whichever way the method failed
local function checked(ok, ...)
    if made_count > 0 then guard_made() end
    if ok then return ... end
    error((...), 0)
end
local function guarded(method)
    return function(...) return checked(guarded_call(method, ...)) end
end
local function meta(n)
    return function(...) return checked(guarded_meta(n, ...)) end
end
set_member, call_object = meta(5), meta(6)
-- members that hand out byte arrays give scripts Lua strings
local function convert(result, ...) return bytes_to_string(result), ... end
-- script functions passed for callback parameters become callbacks before the call
local function passing_callbacks(method, places)
    return function(...)
        local at = places[select('#', ...)]
        if at == nil then return method(...) end
        local args
        for i, shape in pairs(at) do
            local f = select(i, ...)
            if type(f) == 'function' then
                args = args or pack(...)
                args[i] = to_callback(f, shape)
            end
        end
        if args == nil then return method(...) end
        return method(unpack(args, 1, args.n))
    end
end
-- a call with an argument count of a left-out overload is refused
local function refusing(method, refused, key)
    return function(...)
        local n = select('#', ...)
        if (refused >> n) & 1 == 1 then
            error(key .. ' with ' .. n .. ' arguments is not available to scripts', 2)
        end
        return method(...)
    end
end
local function converting(index, members_of)
    local wrapped = setmetatable({}, { __mode = 'k' })
    return function(target, key)
        local kind, places, refused = members_of(target, key)
        if refused == -1 then return nil end
        local value = index(target, key)
        if value == nil then return value end
        if kind == 'value' then return bytes_to_string(value) end
        if getmetatable(value) ~= native_method then return value end
        local w = wrapped[value]
        if w == nil then
            w = guarded(value)
            if places then w = passing_callbacks(w, places) end
            if kind == 'method' then
                local call = w
                w = function(...) return convert(call(...)) end
            end
            wrapped[value] = w
        end
        if refused ~= nil and refused ~= 0 then return refusing(w, refused, key) end
        return w
    end
end

local classes = {}
for name, set in pairs(static_members) do classes[_G[name]] = { kinds = set } end
local function class_of(name)
    local class = classes[_G[name]] or {}
    classes[_G[name]] = class
    return class
end
for name, set in pairs(static_callbacks) do class_of(name).places = set end
for name, set in pairs(black_static) do class_of(name).refused = set end
local class_mt = registry.luaNet_class
class_mt.__index = converting(meta(1), function(class, key)
    local c = classes[class]
    if c == nil then return nil end
    return c.kinds and c.kinds[key], c.places and c.places[key], c.refused and c.refused[key]
end)
class_mt.__newindex = meta(2)
class_mt.__call = meta(3)

-- an object's members are looked up once per type and name, and kept in its metatable's cache
local missing = {}
local get_member = meta(4)
local function object_member(target, key)
    local cache = getmetatable(target).cache
    local known = cache[key]
    if known == missing then return nil end
    if known ~= nil then return known end
    local value, keep = get_member(target, key)
    if keep then cache[key] = value == nil and missing or value end
    return value
end
local object_index = converting(object_member, function(target, key)
    local refused = black_instance[key] and math.tointeger(refused_of(target, key)) or nil
    return instance_members[key], instance_callbacks[key], refused
end)
-- every object metatable made from now on indexes through this; those made already are mended
registry.luaNet_indexfunction = object_index
for name, mt in pairs(registry) do
    if type(mt) == 'table' and rawget(mt, '__name') == name and rawget(mt, 'cache') then
        mt.__index = object_index
        guard_object(mt)
    end
end
luanet = nil
