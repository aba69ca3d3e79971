-- The first screen of the sample game, built through the script-facing UI helpers: the title, the
-- hero table beside the idle battle, what the version check answered, a button that restarts the game, one that opens the
-- components screen, and the player's: Shop (a purchase through the platform SDK's confirmation), Chat
-- and Account; the settings window (language, volumes, sound switches, tips) from the top right. The
-- first screen plays the music; every button clicks.
local M = {}

-- the product the shop button buys
M.PRODUCT = 'gem_60'

local chat_panel = require 'UI/chat_panel'
local settings_panel = require 'UI/settings_panel'

local screen = nil

local function color(r, g, b)
    return Color.FromBytes(r, g, b, 255)
end

local texts = require 'UI/first_screen_text'
local sample_bundles = require 'UI/sample_bundles'
local open_bundles = sample_bundles.open
local components_screen = require 'UI/components_screen'
local hero_screen = require 'UI/hero_screen'
local chat_window = require 'UI/chat_window'
local settings = require 'UI/settings'
local battle_screen = require 'UI/battle_screen'
local idle_field = require 'UI/idle_field'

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

-- a button of the bottom row that runs action
local function button(node, name, x, label, c, action)
    local place = UIBuild.Place(name, node, Rect(x, 560, 200, 70), nil)
    UIBuild.Button(place, c, label, 24, color(255, 255, 255))
    settings.button(place, nil, function(tf) action() end)
end

-- heroes: rows of Table/hero; info: CheckVersion.Instance.info; packaged: the packaged resource version;
-- player: { name = account name, gems = gems bought }
function M.show(heroes, info, packaged, player)
    M.hide()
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
    text(panel, 'Header', 240, 160, 460, 50, '英雄 Heroes', 30, color(230, 230, 240), area)
    for i, hero in ipairs(heroes) do
        local line = string.format('%d  %s   HP %d   ATK %d', hero.id, hero.name, hero.hp, hero.atk)
        text(panel, 'Hero' .. i, 240, 160 + i * 60, 460, 50, line, 28, color(250, 240, 210), area)
    end
    if open_bundles() then idle_field.show(node, Rect(720, 150, 540, 300)) end

    local answer = string.format('server resource version %d, packaged %d, review %s',
        info.resversion, packaged, info.audit and 'on' or 'off')
    text(node, 'Version', 0, 480, 1280, 40, answer, 24, color(160, 200, 170))

    -- the tip comes from the first screen's text bundle, which an update may bring
    if open_bundles() then
        local tip = LoadUtil.LoadText('res/text/first_screen')
        if tip ~= nil then text(node, 'Tip', 0, 650, 1280, 40, tip.Text, 22, color(200, 200, 215)) end
    end

    local restart = UIBuild.Place('Restart', node, Rect(520, 560, 240, 70), nil)
    UIBuild.Button(restart, color(60, 150, 80), '重新开始 Restart', 26, color(255, 255, 255))
    dress(restart.Owner:GetComponent('UIImage'), 'button')
    settings.button(restart, nil, function(tf)
        GameLuaDebug.Log('restart asked from the first screen')
        GameLogic.Instance:ReGameStart(true)
    end)

    button(node, 'Shop', 60, '商店 Buy 60 gems', color(200, 140, 40), function()
        QorinSDK.Instance:buy(M.PRODUCT, tostring(TimeUtil.time))
    end)
    button(node, 'Chat', 280, '聊天 Chat', color(70, 110, 170), chat_panel.show)
    button(node, 'Account', 1040, '账号 Account', color(90, 110, 140), function() settings_panel.show(player.name) end)
    local components = UIBuild.Place('Components', node, Rect(800, 560, 220, 70), nil)
    UIBuild.Button(components, color(70, 110, 170), '组件 Components', 24, color(255, 255, 255))
    -- the idle figures are drawn in the world, above this screen: they are hidden while the page covers it
    settings.button(components, nil, function()
        idle_field.set_shown(false)
        components_screen.show(function() idle_field.set_shown(true) end)
    end)

    -- left of the heroes panel, around the battle button: the long hero list with team and bag, and the bubble chat
    local heroes_button = UIBuild.Place('HeroList', node, Rect(20, 165, 200, 70), nil)
    UIBuild.Button(heroes_button, color(150, 100, 60), '英雄榜 Heroes', 24, color(255, 255, 255))
    settings.button(heroes_button, nil, function() hero_screen.show() end)
    local chat_button = UIBuild.Place('ChatWindow', node, Rect(20, 365, 200, 70), nil)
    UIBuild.Button(chat_button, color(60, 130, 140), '气泡 Bubbles', 24, color(255, 255, 255))
    settings.button(chat_button, nil, function() chat_window.show() end)
    if open_bundles() then chat_window.badge(chat_button) end

    local battle = UIBuild.Place('Battle', node, Rect(20, 265, 200, 70), nil) -- beside the heroes it sends in
    UIBuild.Button(battle, color(170, 70, 60), '战斗 Battle', 24, color(255, 255, 255))
    settings.button(battle, nil, function()
        screen:SetActive(false)
        idle_field.set_shown(false)
        battle_screen.show(heroes, function()
            if screen ~= nil then screen:SetActive(true) end
            idle_field.set_shown(true)
        end)
    end)

    text(node, 'Player', 0, 118, 1280, 30, '', 22, color(230, 230, 240))
    M.set_player(player)

    -- the settings window, its label in the chosen language; music while the first screen is up
    if open_bundles() then
        settings.prepare()
        local open = UIBuild.Place('Settings', node, Rect(980, 30, 200, 56), nil)
        UIBuild.Button(open, color(60, 90, 160), '', 26, color(255, 255, 255))
        local label = open:Find('Text').Owner:AddComponent('LanguageCom')
        label.key = 'settings_open'
        label:Refresh()
        -- the idle figures are drawn in the world, above the window: hidden while it is open
        settings.button(open, nil, function()
            idle_field.set_shown(false)
            settings.open(function() idle_field.set_shown(true) end)
        end)
        Util.PlayLoop('battle')
    end
end

-- the player's line under the buttons
function M.set_player(player)
    if screen == nil then return end
    UIUtil.SetText(screen.Node, player.name .. '   gems ' .. player.gems, 'Player')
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
