-- The first screen of the sample game, built through the script-facing UI helpers: the title, the
-- hero table, what the version check answered, and a button that restarts the game.
local M = {}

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

-- heroes: rows of Table/hero; info: CheckVersion.Instance.info; packaged: the packaged resource version
function M.show(heroes, info, packaged)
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

    local area = Rect(240, 150, 800, 300)
    local panel = UIBuild.Place('Heroes', node, area, nil)
    dress(UIBuild.Image(panel, color(44, 54, 82), false), 'panel')
    text(panel, 'Header', 240, 160, 800, 50, '英雄 Heroes', 30, color(230, 230, 240), area)
    for i, hero in ipairs(heroes) do
        local line = string.format('%d  %s   HP %d   ATK %d', hero.id, hero.name, hero.hp, hero.atk)
        text(panel, 'Hero' .. i, 240, 160 + i * 60, 800, 50, line, 28, color(250, 240, 210), area)
    end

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
    UIUtil.SetOnClickBTN(restart, function(tf)
        GameLuaDebug.Log('restart asked from the first screen')
        GameLogic.Instance:ReGameStart(true)
    end, nil)

    local components = UIBuild.Place('Components', node, Rect(800, 560, 220, 70), nil)
    UIBuild.Button(components, color(70, 110, 170), '组件 Components', 24, color(255, 255, 255))
    UIUtil.SetOnClickBTN(components, function() components_screen.show() end, nil)

    local heroes_button = UIBuild.Place('HeroList', node, Rect(40, 560, 210, 70), nil)
    UIBuild.Button(heroes_button, color(150, 100, 60), '英雄榜 Heroes', 24, color(255, 255, 255))
    UIUtil.SetOnClickBTN(heroes_button, function() hero_screen.show() end, nil)
    local chat_button = UIBuild.Place('Chat', node, Rect(270, 560, 210, 70), nil)
    UIBuild.Button(chat_button, color(60, 130, 140), '聊天 Chat', 24, color(255, 255, 255))
    UIUtil.SetOnClickBTN(chat_button, function() chat_window.show() end, nil)
end

function M.hide()
    if screen ~= nil then
        screen:Destroy()
        screen = nil
    end
end

return M
