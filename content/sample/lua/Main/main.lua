-- Entry module: leaves the global table "main" with the event entry, the shutdown hook and the
-- traceback function that the native side binds.
main = {
    config = nil,   -- startup configuration, decoded from event 1
    version = nil,  -- packaged version file text, from event 2
    tables = nil,   -- configuration tables, required on event 3
    events = {},    -- every broadcast received, in order: { id, num, str }
}

local rapidjson = require 'rapidjson'
local first_screen = require 'UI/first_screen'
local update_screen = require 'UI/update_screen'

-- the sample ships its tables in Chinese only
local TABLE_LANGUAGE = 'cn'

local handlers = {}

handlers[1] = function(num, str)
    main.config = rapidjson.decode(str)
end

handlers[2] = function(num, str)
    main.version = str
    -- a newer version on the server is downloaded first (the game restarts into it); then the
    -- tables load once the language is fixed
    update_screen.run(function()
        update_screen.hide()
        if LanguageUtil.cur_language ~= TABLE_LANGUAGE then
            LanguageUtil.cur_language = TABLE_LANGUAGE
        end
        GameLogic.Instance:LodaTable()
    end)
end

handlers[3] = function()
    main.tables = { hero = require 'Table/hero' }
    GameLuaDebug.Log(log_line('tables loaded, heroes:', #main.tables.hero))
    local check = CheckVersion.Instance
    first_screen.show(main.tables.hero, check.info, check.in_version_code)
end

handlers[6] = function(num)
    GameLuaDebug.Log(num == 1 and 'app paused' or 'app resumed')
end

handlers[9] = function(num, str)
    GameLuaDebug.LogWarning(log_line('server request failed:', str))
    UIUtil.Tips('网络请求失败 Request failed')
end

handlers[1000] = function()
    GameLuaDebug.LogWarning('low memory: collecting garbage')
    collectgarbage('collect')
end

function main.AccptCSharp(brocast_id, num, str, transform)
    main.events[#main.events + 1] = { brocast_id, num, str }
    local handler = handlers[brocast_id]
    if handler then handler(num, str, transform) end
end

function main.Dispose()
    first_screen.hide()
    require('UI/components_screen').hide()
    update_screen.hide()
    main.events = {}
    GameLuaDebug.Log('main disposed')
end

function main.traceback()
    return debug.traceback()
end
