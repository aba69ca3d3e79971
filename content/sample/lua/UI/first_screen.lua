-- The first screen of the sample game, its home, built through the script-facing UI helpers: the
-- title, the player's gold and next stage, the heroes at their levels and the team beside the idle
-- battle of the team and its idle gold (claimed from the server by the Claim button under it), a
-- button that restarts the game, one that opens the components screen, and the player's: Battle (the
-- team against the next stage), Heroes & team (the roster), Shop (the shop table's gold, bought
-- through the platform SDK's confirmation), Chat and Account; the settings window (language, volumes,
-- sound switches, tips) from the top right. The first screen plays the music; every button clicks.
-- Its texts follow the language switch.
local M = {}

local chat_panel = require 'UI/chat_panel'
local settings_panel = require 'UI/settings_panel'

local screen = nil

local color = require('UI/kit').color

local texts = require 'UI/first_screen_text'
local sample_bundles = require 'UI/sample_bundles'
local open_bundles = sample_bundles.open
local components_screen = require 'UI/components_screen'
local chat_window = require 'UI/chat_window'
local settings = require 'UI/settings'
local idle_field = require 'UI/idle_field'
local game_text = require 'UI/game_text'

local hero_rows = {}   -- the hero table's rows the heroes panel shows
local game = nil       -- the loop's actions the buttons run

-- the screen rectangle of the idle battle
local IDLE_AREA = Rect(720, 150, 540, 300)

-- the figures of the team's heroes, in slot order
local function team_figures()
    local list = {}
    for _, hero in ipairs(game.team_rows()) do list[#list + 1] = hero.figure end
    return list
end

-- the idle battle of the team; again only when the team is another than the one on the field
local function show_idle(node, again)
    if not open_bundles() then return end
    local team = team_figures()
    if again and table.concat(team, ',') == table.concat(idle_field.team, ',') then return end
    idle_field.show(node, IDLE_AREA, team, game.player.idle_gold)
end

-- a sprite of the first screen's atlas on a coloured image; the colour stays when the sprite cannot be had
local function dress(image, sprite)
    if not open_bundles() then return end
    ImageUtil.Instance:SetImaege(image.Node, 'first_screen', sprite)
    if image.Sprite.Name == sprite then image.Color = color(255, 255, 255) end
end

-- a centred text over a screen rectangle, inside a parent that covers the screen rectangle within (nil: the screen)
local function text(parent, name, x, y, w, h, content, size, c, within)
    return UIBuild.Text(UIBuild.Place(name, parent, Rect(x, y, w, h), within), content, size, c, UIAlignment.MiddleCenter)
end

-- a button over a screen rectangle whose label is the language text of key, running action
local function button(node, name, area, c, action, key, ...)
    local place = UIBuild.Place(name, node, area, nil)
    UIBuild.Button(place, c, '', 24, color(255, 255, 255))
    game_text.set(place, 'Text', key, ...)
    settings.button(place, nil, function(tf) action() end)
    return place
end

-- a button of the bottom row
local function bottom(node, name, x, c, action, key, ...)
    return button(node, name, Rect(x, 560, 200, 70), c, action, key, ...)
end

-- heroes: rows of Table/hero; player: { name = account name }; state: the player on the game server
-- (Net/player's), nil when not signed in to it; actions: the loop's battle, team, product and buy
function M.show(heroes, player, state, actions)
    M.hide()
    game_text.prepare()
    hero_rows, game = heroes, actions
    local manager = UIManager.Instance
    if manager == nil then
        GameLuaDebug.LogWarning('no UI manager in this scene: the first screen is not shown')
        return
    end
    local root = manager:GetRoot(0)
    local node = UIBuild.Stretch('FirstScreen', root)
    screen = node.Owner
    UIBuild.Image(node, color(26, 32, 50), false)
    text(node, 'Title', 0, 40, 1280, 80, texts.title, 52, color(255, 220, 110))

    local area = Rect(240, 150, 460, 300)
    local panel = UIBuild.Place('Heroes', node, area, nil)
    dress(UIBuild.Image(panel, color(44, 54, 82), false), 'panel')
    game_text.set(text(panel, 'Header', 240, 160, 460, 50, '', 30, color(230, 230, 240), area).Node, nil, 'home_heroes')
    for i in ipairs(heroes) do
        text(panel, 'Hero' .. i, 240, 160 + i * 60, 460, 50, '', 24, color(250, 240, 210), area)
    end
    -- the team under the heroes, the gold and the next stage over the idle battle
    text(node, 'TeamLine', 240, 452, 460, 28, '', 22, color(255, 220, 110))
    text(node, 'Gold', 500, 118, 200, 30, '', 22, color(255, 220, 110))
    text(node, 'NextStage', 720, 118, 540, 30, '', 22, color(160, 220, 255))
    show_idle(node)
    -- under the idle battle, clear of its edge: what the team earns, and the claim of it from the server
    text(node, 'IdleRate', 720, 480, 320, 56, '', 20, color(200, 230, 200))
    button(node, 'Claim', Rect(1060, 480, 200, 60), color(60, 150, 80), actions.claim_idle, 'button_claim')

    -- the tip comes from the first screen's text bundle, which an update may bring
    if open_bundles() then
        local tip = LoadUtil.LoadText('res/text/first_screen')
        if tip ~= nil then text(node, 'Tip', 0, 650, 1280, 40, tip.Text, 22, color(200, 200, 215)) end
    end

    local restart = UIBuild.Place('Restart', node, Rect(520, 560, 240, 70), nil)
    UIBuild.Button(restart, color(60, 150, 80), '', 26, color(255, 255, 255))
    game_text.set(restart, 'Text', 'button_restart')
    dress(restart.Owner:GetComponent('UIImage'), 'button')
    settings.button(restart, nil, function(tf) M.restart() end)

    -- the server issues an order the platform pays; its purchase answer (event 7) has the server credit it
    local product = actions.product()
    bottom(node, 'Shop', 60, color(200, 140, 40), function() actions.shop(product) end, 'button_shop', product.gold)
    bottom(node, 'Chat', 280, color(70, 110, 170), chat_panel.show, 'button_chat')
    bottom(node, 'Account', 1040, color(90, 110, 140), function() settings_panel.show(player.name) end, 'button_account')
    -- the idle battle pauses while the page covers it
    button(node, 'Components', Rect(800, 560, 220, 70), color(70, 110, 170), function()
        idle_field.set_shown(false)
        components_screen.show(function() idle_field.set_shown(true) end)
    end, 'button_components')

    -- left of the heroes panel: the player's heroes and team, the battle, the bubble chat
    button(node, 'Team', Rect(20, 165, 200, 70), color(120, 90, 160), actions.team, 'button_team')
    local chat_button = button(node, 'ChatWindow', Rect(20, 365, 200, 70), color(60, 130, 140), function() chat_window.show() end, 'button_bubbles')
    if open_bundles() then chat_window.badge(chat_button) end
    -- beside the heroes it sends in; its label names the stage
    button(node, 'Battle', Rect(20, 265, 200, 70), color(170, 70, 60), actions.battle, 'button_battle', 1)

    text(node, 'Player', 240, 118, 260, 30, '', 22, color(230, 230, 240))
    game_text.set(node, 'Player', 'home_player', player.name)
    M.refresh(state)

    -- the settings window, its label in the chosen language; music while the first screen is up
    if open_bundles() then
        local open = UIBuild.Place('Settings', node, Rect(980, 30, 200, 56), nil)
        UIBuild.Button(open, color(60, 90, 160), '', 26, color(255, 255, 255))
        local label = open:Find('Text').Owner:AddComponent('LanguageCom')
        label.key = 'settings_open'
        label:Refresh()
        -- the idle battle pauses while the window is open
        settings.button(open, nil, function()
            idle_field.set_shown(false)
            settings.open(function() idle_field.set_shown(true) end)
        end)
        Util.PlayLoop('battle')
    end
end

-- a hero of the heroes panel: its id, name, level and, at that level, hit points and attack; a hero the
-- server has not given the player (one an update added to the table) shows as not recruited
local function hero_line(row, level)
    if level < 1 then return 'hero_row_unowned', row.id, row end
    local hero = game.at_level(row, level)
    return 'hero_row', row.id, row, level, hero.hp, hero.atk
end

-- the player's state from the game server on the screen: gold, heroes' levels, team, next stage;
-- state nil: not signed in to the server
function M.refresh(state)
    if screen == nil then return end
    local node = screen.Node
    local level = function(id) return game.player.level(id) end
    for i, row in ipairs(hero_rows) do game_text.set(node, 'Heroes/Hero' .. i, hero_line(row, level(row.id))) end
    show_idle(node, true)
    if state == nil then
        game_text.set(node, 'Gold', 'home_offline')
        game_text.set(node, 'NextStage', 'home_offline')
        return
    end
    game_text.set(node, 'Gold', 'home_gold', state.gold)
    -- a server that counts no idle gold answers no idle
    if state.idle ~= nil then game_text.set(node, 'IdleRate', 'idle_rate', state.idle.rate, state.idle.cap // 3600) end
    local team = game.team_rows()
    game_text.set(node, 'TeamLine', 'home_team', function()
        local names = {}
        for _, hero in ipairs(team) do names[#names + 1] = game_text.get('hero_line', hero, hero.level) end
        return table.concat(names, ' · ')
    end)
    local stage, replay = game.next_stage()
    if replay then
        game_text.set(node, 'NextStage', 'home_all_cleared', stage.id, stage)
    else
        game_text.set(node, 'NextStage', 'home_next', stage.id, stage, stage.gold)
    end
    game_text.set(node, 'Battle/Text', 'button_battle', stage.id)
end

-- the Restart button's handler, looked up in the module at each click: under --watch an edit of it
-- is swapped into the running game (the screen and its state kept) and the next click runs it
function M.restart()
    GameLuaDebug.Log('restart asked from the first screen')
    GameLogic.Instance:ReGameStart(true)
end

-- hidden while a screen of the loop covers it, with its idle battle
function M.set_shown(shown)
    if screen == nil then return end
    screen:SetActive(shown)
    idle_field.set_shown(shown)
end

function M.hide()
    idle_field.hide()
    chat_panel.hide()
    settings_panel.hide()
    settings.close()
    if screen ~= nil then
        screen:Destroy()
        screen = nil
    end
end

return M
