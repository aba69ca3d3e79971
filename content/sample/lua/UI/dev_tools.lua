-- The developer tools the GM button opens in development builds: what the version check answered;
-- the effect preview, where the authoring check of the battle's effects runs on a hero and its
-- effects (the preview's own buttons down the right edge: attack, ultimate, mirror, check); the GM
-- messages to the game server (gold added, the next stage cleared, the player reset; a server that
-- is not a development server refuses them, and the tools say so); jumps to the game's screens; and
-- the stress page of 10,000 list rows. The GM button is hidden while they are up: the preview's
-- buttons take its corner.
local M = {}

local stress_list = require 'UI/stress_list'

local PREFAB = 'res/prefab/battle/'
local screen, preview, gm = nil, nil, nil

local color = require('UI/kit').color

local function button(parent, name, x, y, w, h, caption, c)
    local node = UIBuild.Place(name, parent, Rect(x, y, w, h), nil)
    UIBuild.Button(node, c, caption, 24, color(255, 255, 255))
    return node
end

-- an effect as artists build them: its root with an "fx_root" inside, shown after its delay
local function effect(parent, name, delay, x)
    local e = SceneObject(name, nil, parent)
    SceneObject('fx_root', nil, e.Node)
    if delay > 0 then e:AddComponent('DelayShowCom').time = delay end
    UIUtil.SetLocalPosition(e.Node, x, 0)
    return e
end

local function close_preview()
    if preview == nil then return end
    preview:Destroy()
    preview = nil
end

local function open_preview(tips)
    close_preview()
    preview = SceneObject('EffectPreview')
    SceneObject('PreviewCamera', nil, preview.Node):AddComponent('Camera2D').Size = 3
    local hero = UIUtil.LoadPrefab(PREFAB .. 'hero', preview.Node)
    hero.Node:Find('follow_root').Owner:SetActive(false)
    UIUtil.SetSpine(hero.Node, 'res/spine/hero/swordsman/swordsman_SkeletonData', BatConst.hero_path)
    UIUtil.SetLocalPosition(hero.Node, 2.2, -1.5)
    local model = hero.Node:Find(BatConst.hero_path).Owner:GetComponent('SkeletonRenderer')
    model.SortingOrder = 20
    -- the effects sit under the preview's "特效节点", one child of fx per effect; "glow" is off the origin
    local marker = SceneObject('特效节点', nil, preview.Node)
    local fx = SceneObject('fx', nil, marker.Node)
    effect(fx.Node, 'slash', 0.3, 0)
    effect(fx.Node, 'glow', 0, 0.5)
    local holder = SceneObject('EffectOpp', nil, preview.Node)
    holder:SetActive(false)
    local opp = holder:AddComponent('EffectOpp')
    opp.root, opp.fx_root, opp.model, opp.tips = hero, fx, model, tips
    holder:SetActive(true)
    return opp
end

-- what the game server answered to the last GM message
local function gm_answered(ok)
    if screen == nil then return end
    local game = require 'Game/loop'
    local text = ok and string.format('OK: %s', LanguageUtil.Get('home_gold'):format(game.player.player.gold)) or game.notice
    UIUtil.SetText(screen.Node, text, 'GmNotice')
end

-- the GM messages, the jumps and the stress page, in two columns beside the check's report
local function gm_tools(node)
    local game = require 'Game/loop'
    UIBuild.Text(UIBuild.Place('GmHeader', node, Rect(780, 150, 370, 30), nil), 'GM · 开发服务器 development server', 20,
        color(230, 200, 140), UIAlignment.MiddleLeft)
    local function tool(name, column, row, caption, action)
        local b = UIBuild.Place(name, node, Rect(780 + (column - 1) * 195, 130 + row * 60, 180, 50), nil)
        UIBuild.Button(b, color(110, 80, 130), caption, 18, color(255, 255, 255))
        UIUtil.SetOnClickBTN(b, function() action() end, nil)
    end
    tool('GmGold', 1, 1, '+1000 金币 gold', function() game.gm('gm/gold', { gold = 1000 }, gm_answered) end)
    tool('GmClear', 2, 1, '通关 Clear stage', function() game.gm('gm/clear', {}, gm_answered) end)
    tool('GmReset', 1, 2, '重置 Reset player', function() game.gm('gm/reset', {}, gm_answered) end)
    -- over the tools; its Back comes back to them
    tool('StressList', 2, 2, '压力页 Stress page', function() stress_list.show() end)
    -- jumps: the tools close onto the home screen, which opens the screen (Close is the jump home)
    tool('JumpTeam', 1, 3, '→ 英雄 Heroes', function()
        M.hide()
        game.team()
    end)
    tool('JumpBattle', 2, 3, '→ 战斗 Battle', function()
        M.hide()
        game.battle()
    end)
    UIBuild.Text(UIBuild.Place('GmNotice', node, Rect(780, 370, 370, 60), nil), '', 18,
        color(255, 200, 160), UIAlignment.UpperLeft)
end

function M.show()
    M.hide()
    local manager = UIManager.Instance
    if manager == nil then return end
    require('UI/idle_field').set_shown(false)
    local node = UIBuild.Stretch('DevTools', manager:GetRoot(0))
    screen = node.Owner
    gm = manager:GetRoot(0).Parent:Find('GM')
    if gm ~= nil then gm.Owner:SetActive(false) end
    UIBuild.Image(node, color(28, 30, 38), true)
    UIBuild.Text(UIBuild.Place('Title', node, Rect(40, 20, 700, 50), nil), '开发工具 Developer tools', 34,
        color(230, 230, 240), UIAlignment.MiddleLeft)
    local check = CheckVersion.Instance
    local answer = string.format('server resource version %d, packaged %d, review %s',
        check.info.resversion, check.in_version_code, check.info.audit and 'on' or 'off')
    UIBuild.Text(UIBuild.Place('Version', node, Rect(40, 150, 700, 30), nil), answer, 20,
        color(160, 200, 170), UIAlignment.MiddleLeft)
    local tips = UIBuild.Text(UIBuild.Place('Tips', node, Rect(40, 190, 700, 500), nil), '', 18,
        color(220, 220, 200), UIAlignment.UpperLeft)
    local open = button(node, 'EffectPreview', 40, 80, 260, 56, '特效预览 Effect preview', color(90, 110, 160))
    UIUtil.SetOnClickBTN(open, function() M.opp = open_preview(tips) end, nil)
    local close = button(node, 'Close', 320, 80, 200, 56, '关闭 Close', color(60, 150, 80))
    UIUtil.SetOnClickBTN(close, function() M.hide() end, nil)
    gm_tools(node)
end

function M.hide()
    stress_list.hide()
    close_preview()
    M.opp = nil
    if screen == nil then return end
    screen:Destroy()
    screen = nil
    if gm ~= nil then gm.Owner:SetActive(true) end
    gm = nil
    require('UI/idle_field').set_shown(true)
end

return M
