-- The game's loop: sign in to the game server, the home screen (the idle battle, the team, the
-- player's gold and the next stage), the heroes and team screen (team by drag and drop, level ups),
-- the battle of the team against the next stage of the stage table, and its result with the reward
-- the server paid; the idle earnings claimed, heroes recruited and the bag's items used on them.
-- Every amount shown is the server's: the client says only which stage it fought and whether it
-- won, what it claims, recruits or uses, and shows what the answer holds.
--
-- main.screen names the screen that is up and ready for input: 'login', 'home', 'team', 'battle'
-- (the fight is playing) or 'result' (the result window holds the server's answer).
local M = {}

local player = require 'Net/player'
local game_text = require 'UI/game_text'
local first_screen = require 'UI/first_screen'
local team_screen = require 'UI/team_screen'
local battle_screen = require 'UI/battle_screen'

M.tables = nil     -- { hero, stage, shop, hero_level, idle, recruit, item } rows, from main on the tables' broadcast
M.account = nil    -- { id, name } of the platform account signed in
M.notice = nil     -- the last refusal or failure shown to the player, as shown

function M.ready(screen)
    main.screen = screen
    GameLuaDebug.Log('screen ' .. screen)
end
local ready = M.ready

local function row_of(rows, id)
    for _, row in ipairs(rows) do
        if row.id == id then return row end
    end
    return nil
end

function M.hero_row(id) return row_of(M.tables.hero, id) end

-- a hero row as it fights at a level: each level above the first adds 15% to hit points and attack
function M.at_level(row, level)
    local percent = 100 + 15 * (level - 1)
    return { id = row.id, name = row.name, name_en = row.name_en, figure = row.figure, level = level,
             hp = row.hp * percent // 100, atk = row.atk * percent // 100 }
end

-- the stage the team fights next: the server's next open stage, or the last one again once all are cleared
function M.next_stage()
    local next = player.player and player.player.next or 0
    local row = row_of(M.tables.stage, next)
    if row ~= nil then return row, false end
    return M.tables.stage[#M.tables.stage], true
end

-- the player's team as battle rows, at the heroes' levels
function M.team_rows()
    local rows = {}
    for _, id in ipairs(player.player and player.player.team or {}) do
        local row = M.hero_row(id)
        if row ~= nil then rows[#rows + 1] = M.at_level(row, player.level(id)) end
    end
    return rows
end

-- the language text of what the last refused or failed message means to the player, as a key and
-- its values; stage: the stage a battle claimed
function M.refusal(stage)
    local code = player.last_code
    if code == 3 and stage ~= nil then return 'refused_3_stage', stage end
    if code ~= nil and code > 0 and code <= 8 then return 'refused_' .. code end
    return 'refused_net'
end

-- tells the player what went wrong (a language text's key and values) as a tip, and keeps it in M.notice
function M.refused(key, ...)
    M.notice = game_text.get(key, ...)
    UIUtil.Tips(M.notice)
end

local function show_home()
    first_screen.refresh(player.player)
    ready('home')
end

-- the answer code of a login for an account of another device
local NOT_YOUR_ACCOUNT = 6

-- tells the player why the game server did not sign them in
local function login_failed()
    M.refused(player.last_code == NOT_YOUR_ACCOUNT and M.refusal() or 'login_server_failed')
end

-- the platform's login answer: signs in to the game server with the account, then the home screen
function M.sign_in(account, show)
    M.account = account
    player.login(account.id, function(ok)
        if not ok then login_failed() end
        show()
        ready('home')
    end)
end

-- runs then with the player signed in to the server, signing in again first when the session is gone
local function signed_in(then_do)
    if player.player ~= nil and player.token ~= nil then return then_do() end
    player.login(M.account.id, function(ok)
        if ok then then_do() else login_failed() end
    end)
end

-- the result of a battle of a stage (its id): reported to the server; show(key, ...) puts what the
-- answer says on the result window: the gold the server paid, nothing, or the server's refusal
function M.report(stage, won, show)
    player.report_battle(stage, won, function(ok, answer)
        if not ok then
            M.notice = game_text.get(M.refusal(stage))
            show(M.refusal(stage))
        elseif answer.reward.gold > 0 then
            show('result_reward', answer.reward.gold)
        else
            show(won and 'result_no_reward' or 'result_lost')
        end
        ready('result')
    end)
end

-- battles fought of each stage (its id), so each new fight of a stage rolls a seed of its own
M.fights = {}

-- the seed of the next fight of a stage: the same on every device for the same fight
function M.battle_seed(stage)
    M.fights[stage] = (M.fights[stage] or 0) + 1
    return stage * 1000 + M.fights[stage]
end

-- the team against the next stage; the result window goes home, to the heroes to level them up,
-- or (after a defeat) into the same stage again
function M.battle()
    signed_in(function()
        local team = M.team_rows()
        if #team == 0 then return M.refused('team_need_one') end
        local stage = M.next_stage()
        local enemies = {}
        for _, id in ipairs(stage.enemies) do
            local row = M.hero_row(id)
            if row ~= nil then enemies[#enemies + 1] = M.at_level(row, stage.level or 1) end
        end
        first_screen.set_shown(false)
        battle_screen.show(team, enemies, function(next_screen)
            first_screen.set_shown(true)
            if next_screen == 'team' then M.team()
            elseif next_screen == 'retry' then M.battle()
            else show_home() end
        end, function(won, show) M.report(stage.id, won, show) end, M.battle_seed(stage.id))
        ready('battle')
    end)
end

-- the heroes and team screen over the home screen
function M.team()
    signed_in(function()
        first_screen.set_shown(false)
        team_screen.show(M, function()
            first_screen.set_shown(true)
            show_home()
        end)
        ready('team')
    end)
end

-- a new team, in slot order; done(ok) after the server's answer
function M.set_team(heroes, done)
    if #heroes == 0 then
        M.refused('team_need_one')
        if done then done(false) end
        return
    end
    player.set_team(heroes, function(ok)
        if ok then UIUtil.Tips(game_text.get('team_saved')) else M.refused(M.refusal()) end
        if done then done(ok) end
    end)
end

-- the answer to a hero's new level: its tip, or the server's refusal; then done(ok)
local function leveled(hero, done)
    return function(ok)
        if ok then
            UIUtil.Tips(game_text.get('team_leveled', M.hero_row(hero), player.level(hero)))
        else
            M.refused(M.refusal())
        end
        if done then done(ok) end
    end
end

-- one level up of a hero, paid with the player's gold on the server
function M.level_up(hero, done)
    player.level_up(hero, leveled(hero, done))
end

-- the product the shop sells: the first row of the shop table, which the server credits from too
function M.product() return M.tables.shop[1] end

-- the shop's button: the server issues an order of the product, which the platform then pays
function M.shop(product)
    signed_in(function()
        player.order(product.id, function(ok, answer)
            if ok then QorinSDK.Instance:buy(product.id, tostring(TimeUtil.time), answer.order) else M.refused(M.refusal()) end
        end)
    end)
end

-- a paid order from the platform: the server credits an order it issued, once, with its table's gold
function M.credit(order, product)
    signed_in(function()
        local before = player.player.gold
        player.buy(order, product, function(ok)
            if ok then
                UIUtil.Tips(game_text.get('shop_done', player.player.gold - before))
                first_screen.refresh(player.player)
            else
                M.refused(M.refusal())
            end
        end)
    end)
end

-- the idle earnings claimed; the tip says what the server paid
function M.claim_idle(done)
    signed_in(function()
        player.claim_idle(function(ok, answer)
            if ok then
                UIUtil.Tips(game_text.get('idle_claimed', answer.reward.gold))
                first_screen.refresh(player.player)
            else
                M.refused(M.refusal())
            end
            if done then done(ok) end
        end)
    end)
end

-- the heroes of the recruit table that the hero table has (an update brings their rows) and the
-- player does not: { row, gold }
function M.recruits()
    local list = {}
    for _, offer in ipairs(M.tables.recruit) do
        local row = M.hero_row(offer.hero)
        if row ~= nil and player.level(offer.hero) == 0 then list[#list + 1] = { row = row, gold = offer.gold } end
    end
    return list
end

-- a hero of the recruit table bought with the player's gold on the server
function M.recruit(hero, done)
    player.recruit(hero, function(ok)
        if ok then UIUtil.Tips(game_text.get('team_recruited', M.hero_row(hero))) else M.refused(M.refusal()) end
        if done then done(ok) end
    end)
end

-- the bag's item (its row) used on a hero of the player's
function M.use_item(item, hero, done)
    player.use_item(item.id, hero, leveled(hero, done))
end

-- a developer tools' message; the home screen shows what the server answered
function M.gm(message, request, done)
    signed_in(function()
        player.gm(message, request, function(ok)
            if ok then first_screen.refresh(player.player) else M.refused(M.refusal()) end
            if done then done(ok) end
        end)
    end)
end

-- signed out: the next sign in starts afresh
function M.sign_out()
    M.account, player.player, player.token = nil, nil, nil
    ready('login')
end

M.player = player

return M
