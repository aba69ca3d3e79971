-- The player's roster and team: the team's three slots on top, the player's heroes below as cards
-- (portrait, name and level in the player's language, stars, hit points and attack at that level, a
-- Level up button with its cost from the level table, and a button for each item of the bag, used on
-- the hero), then the heroes of the recruit table the player may recruit (their cost on the Recruit
-- button). A hero card dragged onto a slot puts the hero there (a hero already in the team swaps
-- places with the slot's); a slot's × takes its hero out. Every change goes to the game server, and
-- the screen shows what the server answered: the team, the levels, the bag and the gold.
local M = {}

local sample_bundles = require 'UI/sample_bundles'
local sample_screen = require 'UI/sample_screen'
local game_text = require 'UI/game_text'
local color, place = sample_screen.color, sample_screen.place

local SLOTS = 3                     -- the game server's team size
local STARS = 5                     -- the most stars a hero of the table has
local SLOT_COLOR, LIT_COLOR = color(60, 70, 104), color(90, 140, 90)

local screen, game = nil, nil
local places = {}   -- hero id -> the place of its card in the row of cards
M.cards = {}        -- hero id -> its card's node, for tests and tools
M.recruits = {}     -- hero id -> the card of a hero to recruit

local function label(parent, name, x, y, w, h, size, c, align)
    return UIBuild.Text(place(name, parent, x, y, w, h), '', size, c or color(240, 240, 245), align or UIAlignment.MiddleCenter)
end

local function button(parent, name, x, y, w, h, c, action)
    local node = place(name, parent, x, y, w, h)
    UIBuild.Button(node, c, '', 22, color(255, 255, 255))
    UIUtil.SetOnClickBTN(node, function() action() end, nil)
    return node
end

local function state() return game.player.player end

local function current_team()
    local team = {}
    for i, id in ipairs(state().team) do team[i] = id end
    return team
end

-- the team in slot order without its empty slots
local function compact(team)
    local list = {}
    for i = 1, SLOTS do
        if team[i] ~= nil then list[#list + 1] = team[i] end
    end
    return list
end

local function send_team(team)
    game.set_team(compact(team), function(ok)
        if ok then game_text.set(screen.Node, 'Notice', 'team_saved') else game_text.set(screen.Node, 'Notice', game.refusal()) end
        M.refresh()
    end)
end

-- hero dropped on slot: it takes the slot; when it stood in another slot, the slot's hero goes there
function M.put(slot, hero)
    local team = current_team()
    local from = nil
    for i = 1, SLOTS do
        if team[i] == hero then from = i end
    end
    if from == slot then return end
    if from ~= nil then team[from] = team[slot] end
    team[slot] = hero
    send_team(team)
end

-- the hero of slot out of the team
function M.clear(slot)
    local team = current_team()
    if team[slot] == nil then return end
    team[slot] = nil
    send_team(team)
end

local function slot_node(node, i)
    local slot = place('Slot' .. i, node, 100 + (i - 1) * 370, 150, 340, 120)
    local look = UIBuild.Image(slot, SLOT_COLOR, true)
    label(slot, 'Label', 10, 6, 200, 30, 18, color(180, 190, 220), UIAlignment.MiddleLeft)
    game_text.set(slot, 'Label', 'team_slot', i)
    label(slot, 'Name', 10, 40, 320, 60, 28, color(250, 230, 160))
    button(slot, 'Clear', 290, 6, 44, 44, color(150, 70, 60), function() M.clear(i) end)
    UIUtil.SetText(slot, '×', 'Clear/Text')
    UIBuild.Add(slot, 'DropArea').dropCallback = function(dropped)
        local drag = dropped.Owner:GetComponent('DragAndDrop')
        if drag ~= nil then drag:StopAutoReset() end
        local hero = tonumber(string.match(dropped.Owner.Name, '^Hero(%d+)$'))
        if hero ~= nil then M.put(i, hero) end
    end
    -- the slot lights up while a hero is over it
    local light = UIBuild.Add(slot, 'DragEnterHighlight')
    light.dragEnterCallback = function() look.Color = LIT_COLOR end
    light.dragExitCallback = function() look.Color = SLOT_COLOR end
end

-- a hero's card, the i-th of the row of cards: portrait, name, stars and stats; a hero not yet
-- recruited has its Recruit button, the player's own its Level up and one button for each item
-- (the cards end above the band the tips rise in)
local function card_node(node, i, row, recruit)
    local card = place('Hero' .. row.id, node, 40 + (i - 1) * 305, 320, 290, 310)
    places[row.id] = i
    UIBuild.Image(card, recruit and color(46, 50, 66) or color(52, 62, 92), true)
    local portrait = place('Portrait', card, 105, 10, 80, 80)
    UIBuild.Image(portrait, color(255, 255, 255), false)
    if sample_bundles.open() and row.figure ~= nil then ImageUtil.Instance:SetImaege(portrait, 'heroes', row.figure) end
    label(card, 'Name', 10, 92, 270, 34, 26)
    local stars = row.stars or 1
    for k = 1, stars do
        local star = place('Star' .. k, card, 145 - stars * 13 + (k - 1) * 26, 128, 24, 24)
        UIBuild.Image(star, color(255, 210, 60), false)
        if sample_bundles.open() then ImageUtil.Instance:SetImaege(star, 'first_screen', 'star') end
    end
    label(card, 'Stats', 10, 154, 270, 30, 22, color(160, 210, 255))
    if recruit then
        button(card, 'Recruit', 45, 194, 200, 50, color(60, 150, 80), function() M.recruit(row.id) end)
        game_text.set(card, 'Recruit/Text', 'team_recruit', recruit.gold)
        M.recruits[row.id] = card
        return
    end
    button(card, 'LevelUp', 45, 194, 200, 50, color(200, 140, 40), function() M.level_up(row.id) end)
    for k, item in ipairs(game.tables.item) do
        button(card, 'Item' .. item.id, 10, 198 + k * 52, 270, 46, color(120, 90, 160), function() M.use(item, row.id) end)
    end
    -- the card is lifted by a drag in any direction, its portrait carried under the pointer
    sample_screen.draggable(card, node, portrait)
    M.cards[row.id] = card
end

-- what the server answered to a change of a hero: the cards again, and its refusal on the notice line
local function answered(ok)
    if screen == nil then return end
    if not ok then game_text.set(screen.Node, 'Notice', game.refusal()) end
    M.refresh()
end

function M.level_up(hero) game.level_up(hero, answered) end

-- the bag's item (its row) used on a hero of the player's
function M.use(item, hero) game.use_item(item, hero, answered) end

-- a hero recruited: its card is one of the player's heroes from now on, in the same place
function M.recruit(hero)
    game.recruit(hero, function(ok)
        local card = M.recruits[hero]
        if ok and screen ~= nil and card ~= nil then
            M.recruits[hero] = nil
            -- gone at the frame's end: the new card is the only one found by the name meanwhile
            card.Owner.Name = 'Recruited'
            card.Owner:Destroy()
            card_node(screen.Node, places[hero], game.hero_row(hero))
        end
        answered(ok)
    end)
end

-- the server's state on the screen
function M.refresh()
    if screen == nil then return end
    local node, player = screen.Node, state()
    game_text.set(node, 'Gold', 'home_gold', player.gold)
    for i = 1, SLOTS do
        local id = player.team[i]
        local row = id and game.hero_row(id)
        if row ~= nil then
            game_text.set(node, 'Slot' .. i .. '/Name', 'hero_line', row, game.player.level(id))
        else
            game_text.set(node, 'Slot' .. i .. '/Name', 'team_empty')
        end
    end
    for id, card in pairs(M.cards) do
        local level = game.player.level(id)
        local hero = game.at_level(game.hero_row(id), level)
        game_text.set(card, 'Name', 'hero_line', hero, level)
        game_text.set(card, 'Stats', 'team_stats', hero.hp, hero.atk)
        local cost = nil
        for _, step in ipairs(game.tables.hero_level) do
            if step.level == level then cost = step.gold end
        end
        if cost ~= nil then game_text.set(card, 'LevelUp/Text', 'team_level_up', cost)
        else game_text.set(card, 'LevelUp/Text', 'team_top_level') end
        for _, item in ipairs(game.tables.item) do
            local count = game.player.items(item.id)
            game_text.set(card, 'Item' .. item.id .. '/Text', 'team_use_item', item, count)
            UIUtil.SetTfActive(card, count > 0, 'Item' .. item.id)
        end
    end
    for id, card in pairs(M.recruits) do
        local hero = game.at_level(game.hero_row(id), 1)
        game_text.set(card, 'Name', 'hero_name', hero)
        game_text.set(card, 'Stats', 'team_stats', hero.hp, hero.atk)
    end
end

-- game: the loop (its player, tables and actions); on_back after the Back button
function M.show(loop, on_back)
    M.hide()
    game = loop
    local node = sample_screen.open('TeamScreen', '', M.hide, on_back)
    if node == nil then return end
    screen = node.Owner
    game_text.set(node, 'Title', 'team_title')
    game_text.set(node, 'Back/Text', 'button_back')
    label(node, 'Gold', 40, 90, 400, 40, 28, color(255, 220, 110), UIAlignment.MiddleLeft)
    label(node, 'Hint', 440, 90, 800, 40, 22, color(200, 200, 215), UIAlignment.MiddleRight)
    game_text.set(node, 'Hint', 'team_hint')
    -- what the server answered, between the team and the cards: tips rise along the bottom
    label(node, 'Notice', 40, 280, 1200, 36, 22, color(255, 170, 140))
    for i = 1, SLOTS do slot_node(node, i) end
    local shown = 0
    for _, owned in ipairs(state().heroes) do
        local row = game.hero_row(owned.id)
        if row ~= nil then
            shown = shown + 1
            card_node(node, shown, row)
        end
    end
    for _, offer in ipairs(game.recruits()) do
        shown = shown + 1
        card_node(node, shown, offer.row, offer)
    end
    M.refresh()
    GameLuaDebug.Log('team screen shown')
end

function M.hide()
    if screen ~= nil then
        screen:Destroy()
        screen = nil
        M.cards, M.recruits = {}, {}
    end
end

return M
