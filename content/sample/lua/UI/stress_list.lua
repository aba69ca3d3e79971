-- The developer tools' stress page: a list of 10,000 made-up heroes (portrait, level, stars and, on
-- some rows, a countdown to the end of their training) in a recycling vertical list, a bar of slots
-- scrolled sideways, and a grid of made-up items dragged onto the slots: the recycling lists and
-- drag and drop under load, with nothing of the player's in them.
local M = {}

local sample_bundles = require 'UI/sample_bundles'
local sample_screen = require 'UI/sample_screen'
local color, place = sample_screen.color, sample_screen.place

local HERO_COUNT = 10000
local TEAM_SLOTS = 12
local BAG_ITEMS = 60
local BAG_COLUMNS = 4
local PORTRAITS = { 'swordsman', 'archer', 'mage', 'golem' }
local KINDS = { '剑士', '弓手', '法师', '石魔' }
local ITEMS = { '剑 Sword', '弓 Bow', '杖 Staff', '盾 Shield', '戒 Ring', '药 Potion' }

local screen = nil
local training_from = 0
M.team = {}      -- slot number -> item number put there
M.list = nil     -- the hero list, the team bar and the bag, for tests and tools
M.team_bar = nil
M.bag = nil

local function label(parent, name, x, y, w, h, content, size, c, align)
    return UIBuild.Text(place(name, parent, x, y, w, h), content, size, c or color(240, 240, 245), align or UIAlignment.MiddleLeft)
end

-- hero i (0-based) of the list: one of the four kinds in turn, numbered, with its level, stars and,
-- for every fifth, the end of its training in Unix seconds
function M.hero(i)
    local kind = i % #PORTRAITS + 1
    return {
        name = string.format('%s #%d', KINDS[kind], i + 1),
        portrait = PORTRAITS[kind],
        level = 1 + (i * 37) % 99,
        stars = 1 + (i * 7) % 5,
        training_ends = (i % 5 == 0) and (training_from + 90 + (i * 131) % 7200) or nil,
    }
end

local function item_name(num)
    return string.format('%s %d', ITEMS[(num - 1) % #ITEMS + 1], num)
end

-- a viewport with a background that takes the drags and wheel, clipping what lies outside it
local function viewport(parent, name, x, y, w, h, kind)
    local node = place(name, parent, x, y, w, h)
    UIBuild.Image(node, color(34, 40, 62), true)
    UIBuild.Add(node, 'UIClipRect')
    return node, UIBuild.Add(node, kind)
end

local function hero_list(node)
    local view_node, view = viewport(node, 'HeroList', 40, 230, 600, 460, 'FitScrollViewV')
    local row = UIBuild.Node('HeroRow', view_node)
    row.SizeDelta = Vector2(580, 84)
    UIBuild.Image(row, color(52, 62, 92), false)
    local portrait = place('Portrait', row, 10, 10, 64, 64)
    UIBuild.Image(portrait, color(255, 255, 255), false)
    label(row, 'Name', 86, 6, 300, 36, '', 26)
    label(row, 'Level', 86, 44, 110, 32, '', 22, color(160, 210, 255))
    for k = 1, 5 do
        local star = place('Star' .. k, row, 196 + (k - 1) * 28, 48, 24, 24)
        UIBuild.Image(star, color(255, 210, 60), false)
        if sample_bundles.open() then ImageUtil.Instance:SetImaege(star, 'first_screen', 'star') end
    end
    local countdown = label(row, 'Countdown', 400, 24, 170, 36, '', 24, color(255, 190, 120), UIAlignment.MiddleRight)
    local down = UIBuild.Add(countdown.Node, 'DownTimeCom')
    down.head = '训练 {0}'
    view.Spacing = Vector2(0, 6)
    view.bound_valid = EdgeInsets(0, 0, 40, 40)
    view.offeset = EdgeInsets(0, 0, 6, 6)
    view.SetElement = function(temp)
        local hero = M.hero(temp.index)
        local tf = temp.ts
        if sample_bundles.open() then ImageUtil.Instance:SetImaege(tf:Find('Portrait'), 'heroes', hero.portrait) end
        UIUtil.SetText(tf, hero.name, 'Name')
        UIUtil.SetText(tf, 'Lv.' .. hero.level, 'Level')
        for k = 1, 5 do UIUtil.SetTfActive(tf, k <= hero.stars, 'Star' .. k) end
        local cd = tf:Find('Countdown')
        if hero.training_ends ~= nil then
            cd.Owner:SetActive(true)
            cd.Owner:GetComponent('DownTimeCom'):Run(math.max(0, hero.training_ends - TimeUtil.time))
        else
            cd.Owner:SetActive(false)
        end
        temp.width = 580
        temp.height = 84
    end
    view.FirstChange = function(index) GameLuaDebug.Log('hero list first row ' .. index) end
    view:SetTemplate(row.Owner)
    view.Total = HERO_COUNT
    view:Initialize(1)
    return view
end

local function team_bar(node)
    local view_node, view = viewport(node, 'TeamBar', 40, 90, 1200, 124, 'FitScrollViewH')
    local slot = UIBuild.Node('Slot', view_node)
    slot.SizeDelta = Vector2(110, 110)
    UIBuild.Image(slot, color(60, 70, 104), true)
    local portrait = place('Portrait', slot, 23, 6, 64, 64)
    UIBuild.Image(portrait, color(255, 255, 255), false)
    label(slot, 'Item', 2, 72, 106, 34, '', 18, color(250, 230, 160), UIAlignment.MiddleCenter)
    UIBuild.Add(slot, 'DropArea')
    UIBuild.Add(slot, 'DragEnterHighlight')
    view.Spacing = Vector2(10, 0)
    view.offeset = EdgeInsets(10, 10, 0, 0)
    view.SetElement = function(temp)
        local number = temp.index + 1
        local tf = temp.ts
        local hero = M.hero(temp.index)
        if sample_bundles.open() then ImageUtil.Instance:SetImaege(tf:Find('Portrait'), 'heroes', hero.portrait) end
        local item = M.team[number]
        UIUtil.SetText(tf, item and item_name(item) or '空 Empty', 'Item')
        tf.Owner:GetComponent('DropArea').dropCallback = function(dropped) M.drop(number, dropped) end
        -- the slot lights up while an item is over it
        local look = tf.Owner:GetComponent('UIImage')
        local light = tf.Owner:GetComponent('DragEnterHighlight')
        look.Color = color(60, 70, 104)
        light.dragEnterCallback = function() look.Color = color(90, 140, 90) end
        light.dragExitCallback = function() look.Color = color(60, 70, 104) end
        temp.width = 110
        temp.height = 110
    end
    view:SetTemplate(slot.Owner)
    view.Total = TEAM_SLOTS
    view:Initialize(1)
    return view
end

-- an item of the bag dropped on team slot number: the item's place in the bag comes from its row
-- (named after its 0-based row index) and its cell (named after its 1-based place in the row)
function M.drop(number, dropped)
    local drag = dropped.Owner:GetComponent('DragAndDrop')
    if drag ~= nil then drag:StopAutoReset() end
    local row = tonumber(dropped.Parent.Owner.Name)
    local cell = tonumber(dropped.Owner.Name)
    if row == nil or cell == nil then return end
    local item = row * BAG_COLUMNS + cell
    M.team[number] = item
    GameLuaDebug.Log(string.format('team slot %d takes %s', number, item_name(item)))
    M.team_bar:UpdateData()
end

local function bag(node)
    local view_node, view = viewport(node, 'Bag', 680, 230, 560, 460, 'FitScrollViewVV')
    local row = UIBuild.Node('BagRow', view_node)
    row.SizeDelta = Vector2(540, 130)
    local cell = UIBuild.Node('Cell', view_node)
    cell.SizeDelta = Vector2(124, 124)
    UIBuild.Image(cell, color(88, 76, 120), true)
    label(cell, 'Name', 4, 80, 116, 40, '', 18, color(255, 255, 255), UIAlignment.MiddleCenter)
    label(cell, 'Icon', 4, 8, 116, 70, '', 40, color(255, 230, 150), UIAlignment.MiddleCenter)
    local drag = sample_screen.draggable(cell, node)
    drag.vertical = false        -- a drag sideways lifts the item; up and down scroll the bag
    drag.scrollRect = view
    cell.Owner:SetActive(false)
    view.column = BAG_COLUMNS
    view.cellTemplate = cell.Owner
    view.SetElement = function(temp)
        temp.width = 540
        temp.height = 130
    end
    view.SetCell = function(num, tf)
        tf.LocalPosition = Vector3(-202 + (tonumber(tf.Owner.Name) - 1) * 134, 0, 0)
        UIUtil.SetText(tf, item_name(num), 'Name')
        UIUtil.SetText(tf, string.sub(ITEMS[(num - 1) % #ITEMS + 1], 1, 3), 'Icon')
    end
    view:SetTemplate(row.Owner)
    view:SetTotal(BAG_ITEMS)
    view:Initialize(1)
    return view
end

function M.show(on_back)
    M.hide()
    local node = sample_screen.open('StressList', '压力测试 Stress page · 10,000', M.hide, on_back)
    if node == nil then return end
    screen = node.Owner
    training_from = TimeUtil.time
    M.team_bar = team_bar(node)
    M.list = hero_list(node)
    M.bag = bag(node)
    GameLuaDebug.Log('stress list shown')
end

function M.hide()
    if screen ~= nil then
        screen:Destroy()
        screen = nil
        M.list, M.team_bar, M.bag = nil, nil, nil
    end
end

return M
