-- The idle battle of the first screen: the player's team (one to three heroes) holds the left of the
-- field and fights endless waves that walk in from the right, over the idle gold the team earns. The
-- script decides everything (who comes, who strikes whom, for how much, who falls); the idle scene
-- moves the figures, plays their animations and numbers, and tells the script of arrivals, finished
-- actions and keyed events. The figures live in the world, shown by the field's panel: they draw at the
-- panel's place in the first screen, inside the panel, so whatever covers the screen covers them too.
local M = {}

local PREFAB = 'res/prefab/battle/'
local SPINE = 'res/spine/hero/%s/%s_SkeletonData'
local WAVES = { { 'golem', 'swordsman' }, { 'archer', 'golem', 'mage' }, { 'golem', 'golem', 'swordsman' } }
-- figure places in world units; the camera shows 4.5 units above and below the screen's centre,
-- so the field's panel (720..1260 x 150..450 on screen) spans x 1..7.75 and y -1.1..2.6
local CAMERA_SIZE = 4.5
local SLOTS = { { x = 3.7, y = -0.75 }, { x = 2.7, y = -1.0 }, { x = 2.2, y = -0.5 } }
local ENEMY_X, ENTER_X, WALK_TIME = { 5.6, 6.9, 6.6 }, 8.9, 1.4
local TURN_PAUSE, WAVE_PAUSE = 0.35, 0.9

local game_text = require 'UI/game_text'

M.log = {}     -- what the idle scene told the script, in order
M.kills = 0
M.wave = 0
M.team = {}    -- the figures of the heroes on the field, in slot order

local root, panel, gold_text, earnings, shown_gold = nil, nil, nil, nil, nil
local covered = false   -- another screen covers the first one: a field shown meanwhile waits hidden
local figures = {}      -- uid -> { uid, side, hp, go }
local phase, wait, entering = nil, 0, 0
local turn = nil        -- { uid, target, damage, crit, landed }
local next_side, turn_count = 1, 0

local function log(s) M.log[#M.log + 1] = s end
local logic = function() return OnHookLogic.Instance end

-- the idle gold the team has earned, as far as the client counts it (the server pays its own count)
local function show_gold()
    if gold_text == nil then return end
    local gold = earnings()
    if gold ~= shown_gold then
        shown_gold = gold
        gold_text.Text = game_text.get('idle_gold', gold)
    end
end

-- a figure from the battle's hero template, without its bars: the idle scene has none
local function figure(uid, kind, x, y, turned)
    local go = UIUtil.LoadPrefab(PREFAB .. 'hero', root.Node)
    go.Name = 'idle' .. uid
    go.Node:Find('follow_root').Owner:SetActive(false)
    UIUtil.SetSpine(go.Node, string.format(SPINE, kind, kind), BatConst.hero_path)
    UIUtil.SetLocalPosition(go.Node, x, y)
    local hero = OnHookHero(go.Node)
    -- lower figures stand in front
    hero:Init(uid, turned, 20 - math.floor(y * 10), BatConst.hero_path)
    logic():AddHero(hero)
    return go
end

local function alive(side)
    local list = {}
    for uid, f in pairs(figures) do
        if f.side == side and f.hp > 0 then list[#list + 1] = uid end
    end
    table.sort(list)
    return list
end

local function start_wave()
    M.wave = M.wave + 1
    local kinds = WAVES[(M.wave - 1) % #WAVES + 1]
    phase, entering = 'enter', #kinds
    for i, kind in ipairs(kinds) do
        local uid = 100 + i
        local old = figures[uid]
        if old ~= nil then old.go:Destroy() end
        local slot = SLOTS[i]
        local go = figure(uid, kind, ENTER_X, slot.y, true)
        figures[uid] = { uid = uid, side = 2, hp = 160 + 40 * M.wave % 200, go = go }
        logic():SetAction(uid, 'move', true)
        logic():Move(uid, ENEMY_X[i], slot.y, 0, WALK_TIME)
    end
end

-- the next attacker of the side whose turn it is strikes the first standing enemy
local function start_turn()
    local side = next_side
    next_side = 3 - side
    local attackers, targets = alive(side), alive(3 - side)
    if #attackers == 0 or #targets == 0 then return end
    turn_count = turn_count + 1
    local uid = attackers[turn_count % #attackers + 1]
    local skill = side == 1 and turn_count % 4 == 0
    turn = { uid = uid, target = targets[1], crit = skill, damage = side == 1 and (skill and 90 or 50) or 20 }
    phase = 'strike'
    logic():SetAction(uid, skill and 'skill' or 'atk', false)
end

local function on_move_end(uid)
    log(string.format('arrive %d', uid))
    if phase ~= 'enter' then return end
    logic():SetAction(uid, 'idle', true)
    entering = entering - 1
    if entering == 0 then phase, wait = 'pause', TURN_PAUSE end
end

local function on_key(uid, num, f, str)
    log(string.format('key %d %d', uid, num))
    if turn == nil or turn.uid ~= uid or turn.landed then return end
    turn.landed = true
    local target = figures[turn.target]
    logic():Hit(turn.target, turn.damage, turn.crit)
    SoundManager.Instance:PlayShot('hit', 1)
    -- the heroes hold out; their foes fall
    if target.side == 2 then
        target.hp = math.max(0, target.hp - turn.damage)
        if target.hp == 0 then logic():SetAction(turn.target, 'die', false) end
    end
end

local function on_done(uid, name)
    log(string.format('end %d %s', uid, name))
    if name == 'die' then
        logic():DieFade(uid)
        M.kills = M.kills + 1
        return
    end
    if turn == nil or turn.uid ~= uid then return end
    logic():SetAction(uid, 'idle', true)
    turn = nil
    if #alive(2) == 0 then phase, wait = 'cleared', WAVE_PAUSE
    else phase, wait = 'pause', TURN_PAUSE end
end

-- the idle scene's per-frame tick: pauses between turns and waves
local function tick(dt)
    show_gold()
    if phase ~= 'pause' and phase ~= 'cleared' then return end
    wait = wait - dt
    if wait > 0 then return end
    if phase == 'cleared' then start_wave() else start_turn() end
end

-- parent: the first screen's node; area: the screen rectangle the field shows in; team: the figures
-- of the team's heroes in slot order; gold: a function of the idle gold to show
function M.show(parent, area, team, gold)
    M.hide()
    M.log, M.kills, M.wave, M.team = {}, 0, 0, team
    earnings, shown_gold = gold, nil
    panel = UIBuild.Place('Idle', parent, area, nil)
    UIBuild.Image(panel, Color.FromBytes(40, 62, 52, 255), false)
    local view = UIBuild.Add(panel, 'UIWorldView')
    gold_text = UIBuild.Text(UIBuild.Place('Gold', panel, Rect(area.X + 12, area.Y + 6, 300, 36), area),
        '', 24, Color.FromBytes(255, 220, 110, 255), UIAlignment.MiddleLeft)
    game_text.set(gold_text.Node, nil, 'idle_gold', earnings)

    root = SceneObject('IdleField')
    view.World = root
    local camera = SceneObject('IdleCamera', nil, root.Node)
    local lens = camera:AddComponent('Camera2D')
    lens.Size = CAMERA_SIZE
    -- a square or portrait window shows the field as wide as a 16:9 one, at the UI's scale
    lens.MinAspect = 16 / 9
    local words = SceneObject('IdleWords', nil, root.Node)
    words:SetActive(false)
    local tools = SceneObject('IdleTools', nil, root.Node):AddComponent('OnHookBattlefieldTools')
    tools.word_tpl = UIUtil.LoadPrefab(PREFAB .. 'word', words.Node)
    tools.miss_tpl = UIUtil.LoadPrefab(PREFAB .. 'miss', words.Node)

    local l = logic()
    l.move_end = on_move_end
    l.dis = on_done
    l.diifs = on_key
    OnHookBattlefieldTools.UpdateTime = tick
    OnHookBattlefieldTools.need_update = true

    figures, turn, next_side, turn_count = {}, nil, 1, 0
    for i, kind in ipairs(team) do
        figures[i] = { uid = i, side = 1, hp = 1, go = figure(i, kind, SLOTS[i].x, SLOTS[i].y, false) }
    end
    start_wave()
    if covered then M.set_shown(false) end
end

-- the field stops and is hidden while another screen covers the first one, and goes on after
function M.set_shown(shown)
    covered = not shown
    if root ~= nil then root:SetActive(shown) end
    OnHookBattlefieldTools.need_update = shown and root ~= nil
end

function M.hide()
    if root == nil then return end
    local l = logic()
    l.move_end, l.dis, l.diifs = nil, nil, nil
    OnHookBattlefieldTools.UpdateTime = nil
    OnHookBattlefieldTools.need_update = false
    root:Destroy()
    -- gone at the frame's end: a field shown again before then is the only one found by its name
    if not panel.Owner.IsDestroyed then
        panel.Owner.Name = 'IdleGone'
        panel.Owner:Destroy()
    end
    root, panel, gold_text, earnings, figures, turn, phase = nil, nil, nil, nil, {}, nil, nil
    M.team = {}
end

return M
