-- Entry module: leaves the global table "main" with the event entry, the shutdown hook and the
-- traceback function that the native side binds.
main = {
    config = nil,   -- startup configuration, decoded from event 1
    version = nil,  -- packaged version file text, from event 2
    tables = nil,   -- configuration tables, required on event 3
    player = nil,   -- the signed-in platform account: { name }, from the SDK's login answer (event 7)
    screen = nil,   -- the screen up and ready for input: 'login', 'home', 'team', 'battle' or 'result' (Game/loop)
    events = {},    -- every broadcast received, in order: { id, num, str }
}

local rapidjson = require 'rapidjson'
local first_screen = require 'UI/first_screen'
local login_screen = require 'UI/login_screen'
local chat_panel = require 'UI/chat_panel'
local update_screen = require 'UI/update_screen'
local dev_tools = require 'UI/dev_tools'
local chat_window = require 'UI/chat_window'
local game = require 'Game/loop'

-- the bubble chat shows the chat panel's room and says the player's lines there
chat_window.use_room(chat_panel)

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

local function show_first_screen()
    first_screen.show(main.tables.hero, main.player, game.player.player, game)
    GameLuaDebug.Log('first screen for ' .. tostring(main.player.name))
end

handlers[3] = function()
    main.tables = {
        hero = require 'Table/hero', stage = require 'Table/stage',
        shop = require 'Table/shop', hero_level = require 'Table/hero_level',
        idle = require 'Table/idle', recruit = require 'Table/recruit', item = require 'Table/item',
    }
    game.tables = main.tables
    GameLuaDebug.Log(log_line('tables loaded, heroes:', #main.tables.hero))
    if main.player ~= nil then
        show_first_screen()
        game.ready('home')
    else
        login_screen.show()
        game.ready('login')
    end
end

-- the platform SDK's answers: login, logout and purchase (the texts hold tokens and receipts: never logged)
local sdk_answers = {}

-- SDK_Tolvane_BACK_LOGIN
sdk_answers[300003] = function(answer)
    if (answer.name or ''):match('^%s*$') then
        GameLuaDebug.LogWarning('login: the platform answered a blank account name; not signed in')
        login_screen.refuse('login_no_account')
        return
    end
    main.player = { name = answer.name }
    AnalyticsTools.Instance:Login(answer.account_id)
    chat_panel.join(answer.name)
    -- the game server's player of this account, then the home screen
    game.sign_in({ id = answer.account_id, name = answer.name }, function()
        login_screen.hide()
        show_first_screen()
    end)
end

-- SDK_Tolvane_BACK_LOGOUT
sdk_answers[300005] = function()
    main.player = nil
    game.sign_out()
    AnalyticsTools.Instance:Logout()
    chat_panel.leave()
    first_screen.hide()
    login_screen.show()
end

-- SDK_Tolvane_BACK_BUY
sdk_answers[300007] = function(answer)
    if answer.result ~= 'success' then
        UIUtil.Tips(LanguageUtil.Get('shop_cancelled'))
        return
    end
    local recharge = AlyDict('recharge')
    recharge:Add('product_id', answer.productId)
    recharge:Add('order_id', answer.orderId)
    AnalyticsTools.Instance:Track(recharge)
    OpsBushManager.Get():OnGameRechargeEvent()
    -- the gold is the server's to give, from its shop table
    game.credit(answer.orderId, answer.productId)
end

handlers[7] = function(num, str)
    local handler = sdk_answers[num]
    if handler then handler(rapidjson.decode(str)) end
end

handlers[6] = function(num)
    GameLuaDebug.Log(num == 1 and 'app paused' or 'app resumed')
end

handlers[9] = function(num, str)
    GameLuaDebug.LogWarning(log_line('server request failed:', str))
    UIUtil.Tips('网络请求失败 Request failed')
end

-- the GM button of development builds
handlers[666666] = function()
    dev_tools.show()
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
    require('UI/battle_screen').hide()
    dev_tools.hide()
    first_screen.hide()
    login_screen.hide()
    require('UI/components_screen').hide()
    require('UI/team_screen').hide()
    chat_window.hide()
    update_screen.hide()
    main.events = {}
    GameLuaDebug.Log('main disposed')
end

function main.traceback()
    return debug.traceback()
end
