-- The components page of the sample game: countdowns, a rolling number, a tab group, drag and drop
-- between two slots, a few looping looks, a scrolling list of sparkling rows cut at its edges with a
-- dark switch, and a burst wherever the page is touched, each a behaviour component driven from here.
local M = {}

local screen = nil

local color = require('UI/kit').color

local function place(name, parent, x, y, w, h, within)
    return UIBuild.Place(name, parent, Rect(x, y, w, h), within)
end

local function label(parent, name, x, y, w, h, content, size, within)
    return UIBuild.Text(place(name, parent, x, y, w, h, within), content, size, color(235, 235, 245), UIAlignment.MiddleCenter)
end

local function button(parent, name, x, y, w, h, content, within)
    local node = place(name, parent, x, y, w, h, within)
    UIBuild.Button(node, color(70, 110, 170), content, 22, color(255, 255, 255))
    return node
end

-- a text counting down 1 h 2 min 5 s, and a coarse one to a day, an hour and a minute from now
local function countdowns(node)
    label(node, 'CountdownTitle', 40, 90, 360, 30, '倒计时 Countdowns', 24)
    local fine = label(node, 'Countdown', 40, 130, 360, 40, '', 30)
    local down = UIBuild.Add(fine.Node, 'DownTimeCom')
    down.head = '{0}'
    down.NullBack = function() GameLuaDebug.Log('countdown finished') end
    down:Run(3725)
    local coarse = label(node, 'Coarse', 40, 175, 360, 40, '', 26)
    local down1 = UIBuild.Add(coarse.Node, 'DownTimeCom1')
    down1.text = coarse
    down1:SetEndTime(TimeUtil.time + 90061)

    local number = label(node, 'Gold', 40, 230, 220, 40, '0', 28)
    local roll = UIBuild.Add(number.Node, 'NumberText')
    roll.keep = 3
    roll.text = number
    roll.format = 'Gold {0}'
    roll:InitValue(0)
    local add = button(node, 'AddGold', 270, 230, 130, 40, '+12345')
    UIUtil.SetOnClickBTN(add, function() roll:AddValue(12345) end, nil)
end

-- three tabs, each with its chosen and normal look and a page of its own
local function tabs(node)
    local area = Rect(460, 90, 380, 260)
    local root = place('Tabs', node, area.X, area.Y, area.Width, area.Height)
    root.Owner:SetActive(false)
    UIBuild.Image(root, color(40, 48, 72), false)
    local choose = UIBuild.Stretch('choose', root)
    local normal = UIBuild.Stretch('normal', root)
    local pages = {}
    for i = 1, 3 do
        local x = 470 + (i - 1) * 122
        local c = place('tab' .. i, choose, x, 100, 112, 44, area)
        UIBuild.Button(c, color(230, 170, 60), 'Tab ' .. i, 22, color(40, 30, 10))
        local n = place('tab' .. i, normal, x, 100, 112, 44, area)
        UIBuild.Button(n, color(80, 90, 120), 'Tab ' .. i, 22, color(220, 220, 230))
        local page = place('page' .. i, root, 470, 160, 360, 180, area)
        UIBuild.Text(page, '第 ' .. i .. ' 页 Page ' .. i, 28, color(250, 240, 210), UIAlignment.MiddleCenter)
        pages[i] = page.Owner
    end
    local group = UIBuild.Add(root, 'ButtonGroupCom')
    group.total = 3
    for i = 1, 3 do group.target_list:Add(pages[i]) end
    group.onchoose = function(index) GameLuaDebug.Log('tab chosen: ' .. index) end
    root.Owner:SetActive(true)
    group:SetIndex(1)
end

-- an item in slot A that can be dragged into slot B and back; a slot highlights while the item is over it
local function drag_and_drop(node)
    label(node, 'DragTitle', 900, 90, 340, 30, '拖放 Drag and drop', 24)
    for i, name in ipairs({ 'SlotA', 'SlotB' }) do
        local slot = place(name, node, 900 + (i - 1) * 180, 140, 150, 150)
        local look = UIBuild.Image(slot, color(50, 60, 90), true)
        local area = UIBuild.Add(slot, 'DropArea')
        area.dropCallback = function(dropped)
            dropped.Owner:GetComponent('DragAndDrop'):StopAutoReset()
            dropped.Position = slot.Position
            GameLuaDebug.Log('dropped into ' .. name)
        end
        local light = UIBuild.Add(slot, 'DragEnterHighlight')
        light.dragEnterCallback = function() look.Color = color(90, 140, 90) end
        light.dragExitCallback = function() look.Color = color(50, 60, 90) end
    end
    -- the item covers a slot, its picture inset; made after the slots, it is drawn over both
    local area = Rect(900, 140, 150, 150)
    local item = place('Item', node, area.X, area.Y, area.Width, area.Height)
    local face = place('Face', item, 920, 160, 110, 110, area)
    UIBuild.Image(face, color(220, 120, 80), true)
    UIBuild.Text(UIBuild.Stretch('Text', face), '拖我 Drag', 22, color(255, 255, 255), UIAlignment.MiddleCenter)
    UIBuild.Add(item, 'DragAndDrop')
end

-- a bar filling over three seconds, a breathing light and a bobbing badge
local function looks(node)
    label(node, 'LooksTitle', 40, 400, 360, 30, '效果 Looks', 24)
    local bar = place('Bar', node, 40, 445, 360, 26)
    UIBuild.Image(bar, color(30, 30, 40), false)
    local fill = UIBuild.FillImage(UIBuild.Stretch('Fill', bar), color(90, 200, 120))
    local pct = label(node, 'BarText', 40, 475, 360, 30, '', 22)
    local progress = UIBuild.Add(bar, 'ProgressBar')
    progress.com_image = fill
    progress.com_text = pct
    progress.str_format = '{0:F0}%'
    progress:SetProgress(0, 1)

    local light = place('Light', node, 460, 420, 160, 80)
    UIBuild.Image(light, color(255, 230, 120), false)
    local breathing = UIBuild.Add(light, 'UIBreathingLight')
    breathing.minAlpha = 0.2
    breathing:Play()

    local badge = place('Badge', node, 680, 420, 160, 80)
    UIBuild.Button(badge, color(200, 80, 120), 'Bob', 24, color(255, 255, 255))
    UIBuild.Add(badge, 'FlotageCom')
    UIBuild.Add(badge, 'ButtonCom')
end

-- the shared dark looks of the UI helpers, from the packaged materials once the first screen has
-- opened the bundles (a package without bundles keeps the plain look)
local function materials()
    if BundleMananger.Instance.manifest == nil then return end
    UIUtil.mat_dark = LoadUtil.LoadMaterial('res/material/dark')
    UIUtil.mat_outline = LoadUtil.LoadMaterial('res/material/outline')
    UIUtil.mat_outline_dark = LoadUtil.LoadMaterial('res/material/outline_dark')
end

-- a particle emitter on node with the given settings
local function emitter(node, settings)
    local e = UIBuild.Add(node, 'ParticleEmitter')
    for name, value in pairs(settings) do e[name] = value end
    return e
end

-- cyan sparks rising from a point; they fly well past a row of 60
local function sparks(parent, x, y, area)
    return emitter(place('Sparks', parent, x, y, 0, 0, area), {
        RatePerSecond = 24, Lifetime = 1.2, StartSpeed = 70, Spread = 120, StartSize = 8, SizeAtDeath = 0.4,
        ColorAtBirth = color(60, 220, 255), ColorAtDeath = color(60, 220, 255, 0),
    })
end

-- six rows in a list that scrolls; the sparks of each row end at the list's edges (its effect mask),
-- and a switch darkens the rows, their outlined names apart, and gives them back their look
local function effects(node)
    label(node, 'EffectsTitle', 900, 320, 340, 30, '特效 Effects', 24)
    local view = place('EffectList', node, 900, 360, 340, 200)
    UIBuild.Image(view, color(34, 40, 62), true)
    UIBuild.Add(view, 'UIClipRect')
    local area = Rect(900, 360, 340, 360)
    local content = place('Content', view, area.X, area.Y, area.Width, area.Height, Rect(900, 360, 340, 200))
    for i = 1, 6 do
        local y = 360 + (i - 1) * 60
        local row = place('Row' .. i, content, 906, y + 4, 328, 52, area)
        UIBuild.Image(row, color(52, 62, 92), false)
        local name = label(row, 'Name', 916, y + 4, 200, 52, '光 Glow ' .. i, 24, Rect(906, y + 4, 328, 52))
        local outline = UIBuild.Add(name.Node, 'UIOutline')
        outline.EffectColor = color(200, 80, 40)
        sparks(row, 1180, y + 30, Rect(906, y + 4, 328, 52))
    end
    local scroll = UIBuild.Add(view, 'UIScrollView')
    scroll.Content = content
    UIUtil.AddEffectMask(view)

    materials()
    local dark = button(node, 'Dark', 900, 570, 160, 40, '暗 Dark')
    local setter = UIBuild.Add(content, 'MaterialSetter')
    local darkened = false
    UIUtil.SetOnClickBTN(dark, function()
        darkened = not darkened
        if darkened then setter:Apply() else setter:Revert() end
    end, nil)
end

-- a golden burst wherever the pointer goes down on the page, drawn over its widgets
local function click_burst(node)
    local holder = UIBuild.Stretch('ClickBurst', node)
    holder.Owner:SetActive(false)
    local burst = emitter(place('Burst', holder, 0, 0, 0, 0), {
        PlayOnActivate = false, Looping = false, Duration = 0.15, RatePerSecond = 200, Lifetime = 0.45,
        StartSpeed = 240, StartSize = 10, SizeAtDeath = 0.3,
        ColorAtBirth = color(255, 220, 90), ColorAtDeath = color(255, 140, 40, 0),
    })
    local click = UIBuild.Add(holder, 'ClickEffect')
    click.effect = burst.Node
    click.orderInLayer = 1
    holder.Owner:SetActive(true)
end

function M.show(on_back)
    M.hide()
    local manager = UIManager.Instance
    if manager == nil then return end
    local node = UIBuild.Stretch('ComponentsScreen', manager:GetRoot(0))
    screen = node.Owner
    UIBuild.Image(node, color(24, 28, 44), true)
    label(node, 'Title', 0, 20, 1280, 60, '组件 Components', 40)
    countdowns(node)
    tabs(node)
    drag_and_drop(node)
    looks(node)
    effects(node)
    click_burst(node)
    local back = button(node, 'Back', 540, 620, 200, 60, '返回 Back')
    UIUtil.SetOnClickBTN(back, function()
        M.hide()
        if on_back then on_back() end
    end, nil)
    GameLuaDebug.Log('components screen shown')
end

function M.hide()
    if screen ~= nil then
        screen:Destroy()
        screen = nil
    end
end

return M
