-- Entry module: leaves the global table "main" whose AccptCSharp receives every broadcast of the
-- framework. 1: the start-up configuration, 2: the packaged version file, 3: the tables are loaded.
main = {}

local hello_screen = require 'UI.hello_screen'

local handlers = {}

handlers[2] = function()
    -- the tables of one language; broadcast 3 says they are loaded
    LanguageUtil.cur_language = 'cn'
    GameLogic.Instance:LodaTable()
end

handlers[3] = function()
    hello_screen.show(require 'Table/greeting')
end

function main.AccptCSharp(brocast_id, num, str, transform)
    local handler = handlers[brocast_id]
    if handler then handler(num, str, transform) end
end

function main.Dispose()
    hello_screen.hide()
end

function main.traceback()
    return debug.traceback()
end
