-- Entry module: leaves the global table "main" with the event entry, the shutdown hook and the
-- traceback function that the native side binds.
main = {
    config = nil,   -- startup configuration, decoded from event 1
    version = nil,  -- packaged version file text, from event 2
    tables = nil,   -- configuration tables, required on event 3
    events = {},    -- every broadcast received, in order: { id, num, str }
}

local rapidjson = require 'rapidjson'

local handlers = {}

handlers[1] = function(num, str)
    main.config = rapidjson.decode(str)
end

handlers[2] = function(num, str)
    main.version = str
end

handlers[3] = function()
    main.tables = { hero = require 'Table/hero' }
    GameLuaDebug.Log(log_line('tables loaded, heroes:', #main.tables.hero))
end

handlers[6] = function(num)
    GameLuaDebug.Log(num == 1 and 'app paused' or 'app resumed')
end

function main.AccptCSharp(brocast_id, num, str, transform)
    main.events[#main.events + 1] = { brocast_id, num, str }
    local handler = handlers[brocast_id]
    if handler then handler(num, str, transform) end
end

function main.Dispose()
    main.events = {}
    GameLuaDebug.Log('main disposed')
end

function main.traceback()
    return debug.traceback()
end
