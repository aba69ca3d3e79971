-- The sample battle: the player's team on the left against a stage's enemies on the right, up to
-- five a side, rows of the hero table at their levels, on a field with its own background. The whole
-- battle is computed first (Game/battle), then played back through the battlefield: heroes walk in,
-- each turn the attacker walks up, strikes on its animation's keyed event, the target takes the number
-- and its bar drains, the attacker walks back; the fallen fade; a skill cuts in its banner with the
-- hero's portrait and the skill's name. The speed switch plays it at 1x or 2x, Skip jumps to the
-- computed end. The result window shows what the battle's report was answered with: after a victory
-- Close (home) and Level up, after a defeat Retry and Close.
local M = {}

local game_text = require 'UI/game_text'
local battle = require 'Game/battle'
local battle_result = require 'UI/battle_result'

local ROSTER = { 'swordsman', 'archer', 'mage', 'golem', 'swordsman' }
local PREFAB = 'res/prefab/battle/'
local MOVE_TIME, SCALE = 0.4, 0.85
-- where each slot stands on the left (the right side mirrored): three rows, staggered so that no
-- hero's bar lies over another hero or its bar
local SLOTS = { { -1.4, -0.95 }, { -2.5, 0.45 }, { -2.5, -2.35 }, { -3.6, -0.95 }, { -4.6, 0.45 } }
local SKILL_NAMES = { [2] = '狂怒 Rage', [3] = '治疗 Heal' }
local BUFFS = { [2] = 'power', [3] = 'heal' }
-- the hit-point bars: the team's green, the foes' red
local BAR_COLORS = { { 60, 200, 90 }, { 230, 50, 50 } }

M.log = {}        -- what the battlefield told the script, in order
M.hp = {}         -- uid -> hit points as the script computed them
M.result = nil    -- 'left' or 'right' once the result window shows
M.boss = nil      -- the enemy boss: its uid, its stacked bar and the segments the bar has shown
M.speed = 1       -- the speed switch: 1 or 2, kept from one battle to the next
M.seed = nil      -- the seed of the battle shown
M.skipped = false -- whether Skip ended the battle shown

local root, screen, on_done, on_result = nil, nil, nil, nil
local after = nil   -- what the result window chose: 'home', 'team' or 'retry'
local heroes, turns, winner, final = {}, {}, nil, {}
local turn_index, phase = 0, nil

local function log(s) M.log[#M.log + 1] = s end

-- the enemy boss's stacked bar: BOSS_BARS segments of its hit points, drained one after another
local BOSS_BARS = 3

local function boss_segment(hp)
    local b = M.boss
    if hp <= 0 then return BOSS_BARS, 0 end
    local lost = b.max - hp
    local index = math.floor(lost / b.per) + 1
    return index, 1 - (lost - (index - 1) * b.per) / b.per
end

local function show_boss_bar(uid, max)
    local frame = UIBuild.Place('BossBar', screen, Rect(440, 16, 400, 34), nil)
    UIBuild.Image(frame, Color.FromBytes(20, 20, 28, 230), false)
    UIBuild.Text(UIBuild.Place('Name', frame, Rect(444, 16, 70, 34), Rect(440, 16, 400, 34)),
        'BOSS', 20, Color.FromBytes(255, 230, 160, 255), UIAlignment.MiddleCenter)
    local fill = UIBuild.FillImage(UIBuild.Place('Fill', frame, Rect(516, 22, 318, 22), Rect(440, 16, 400, 34)), Color.FromBytes(255, 255, 255, 255))
    local bar = fill.SceneObject:AddComponent('MultipleHPCom')
    bar.AtlasName, bar.ImageNameHead, bar.Total = 'sharefunction/bossbar', 'boss_hp', BOSS_BARS
    M.boss = { uid = uid, max = max, per = max / BOSS_BARS, bar = bar, segments = {} }
    bar.call_back = function(n) M.boss.segments[#M.boss.segments + 1] = n end
    bar:Init(1, 1)
end

-- the bar drains to the boss's new hit points; healing back into a segment already passed, or a
-- skipped battle's end, shows them at once
local function update_boss_bar(uid, hp, at_once)
    if M.boss == nil or uid ~= M.boss.uid then return end
    local index, percentage = boss_segment(hp)
    if at_once or index < M.boss.bar.CurIndex then M.boss.bar:Init(index, percentage)
    else M.boss.bar:AddParam(index, percentage) end
end

local function set_hp(uid, hp, at_once)
    Battlefield.Instance:UpdateHeroHp(uid, hp)
    M.hp[uid] = hp
    update_boss_bar(uid, hp, at_once)
end

-- the cut-in movie's surface, a banner across the field's middle (the window's width, 240 pixels
-- high): the movie component mirrors it for a hero of the right side
local function add_cutins()
    local holder = SceneObject('BattleMovie', nil, root.Node)
    holder.Node.LocalScale = Vector3(5.6, 1.86, 1)
    local surface_go = SceneObject('CutinSurface', nil, holder.Node)
    surface_go.Node.LocalPosition = Vector3(0, -0.06, 0)
    local surface = surface_go:AddComponent('SpriteRenderer')
    surface.SortingLayer = 1 -- over the field and its bars while it plays
    local movie = holder:AddComponent('BattleMovie')
    movie.node = holder
    movie.targetMeshes = surface
    movie:LoadMovieArr('cutin_left;cutin_right')
end

local function figure_of(h) return h.row.figure or ROSTER[h.slot] end

-- on the cut-in's banner (over its movie, in the movie's sorting layer): the hero's portrait on the
-- banner's gold end, at the hero's own side, and the skill's name along the band
local function show_cutin(h, skill)
    local left = h.side == 1
    local area = Rect(0, 300, 1280, 150)
    local banner = UIBuild.Place('Cutin', screen, area, nil)
    local canvas = banner.Owner:AddComponent('UICanvas')
    canvas.OverrideSorting = true
    canvas.SortingLayer = 1
    local portrait = UIBuild.Place('Portrait', banner, Rect(left and 16 or 1136, 311, 128, 128), area)
    UIBuild.Image(portrait, Color.FromBytes(255, 255, 255, 255), false)
    ImageUtil.Instance:SetImaege(portrait, 'heroes', figure_of(h))
    UIBuild.Text(UIBuild.Place('Name', banner, Rect(190, 315, 900, 120), area),
        SKILL_NAMES[skill], 64, Color.FromBytes(255, 236, 150, 255), left and UIAlignment.MiddleLeft or UIAlignment.MiddleRight)
end

local function hide_cutin()
    local banner = screen and screen:Find('Cutin')
    if banner ~= nil then banner.Owner:Destroy() end
end

local function home_x(h) return h.side == 1 and SLOTS[h.slot][1] or -SLOTS[h.slot][1] end
local function home_y(h) return SLOTS[h.slot][2] end

local function show_result()
    phase = 'result'
    M.result = winner == 1 and 'left' or 'right'
    for _, name in ipairs({ 'Speed', 'Skip' }) do
        local button = screen:Find(name)
        if button ~= nil then button.Owner:SetActive(false) end
    end
    battle_result.show(screen, winner == 1, function(choice)
        after = choice
        M.hide()
    end, on_result)
end

local function next_turn()
    turn_index = turn_index + 1
    local t = turns[turn_index]
    hide_cutin()
    if t == nil then return show_result() end
    phase = 'approach'
    local target = heroes[t.target]
    local dx = target.side == 1 and 1.2 or -1.2
    Battlefield.Instance:SetAnimation(t.uid, 'move', true)
    Battlefield.Instance:Move(t.uid, home_x(target) + dx, home_y(target), 0, SCALE, MOVE_TIME)
end

-- keyed events of the attack: the first one lands the blow
local function on_key(uid, num, f, str)
    log(string.format('key %d %d', uid, num))
    local t = turns[turn_index]
    if phase == 'result' or t == nil or t.uid ~= uid then return end
    -- the keys held while the cut-in played come once it is over: its banner goes with it
    if t.landed then return hide_cutin() end
    t.landed = true
    local bf = Battlefield.Instance
    bf:Hit(t.target, t.damage, 'hit', t.crit)
    set_hp(t.target, t.hp)
    GameLuaDebug.Log(string.format('battle hit %d for %d', t.target, t.damage))
    bf:RunShake(0.2, 3, 45)
    SoundManager.Instance:PlayShot('hit', 1)
    if t.heal > 0 then
        bf:Restore(uid, t.heal, 0.2)
        set_hp(uid, t.self_hp)
    end
    if t.skill ~= 1 then
        bf:UpdateHeroBuff(uid, BUFFS[t.skill])
        -- a skill cuts in its movie: the hero stands frozen, its later keys held, until the movie ends
        local cutin = heroes[uid].side == 1 and 'cutin_left' or 'cutin_right'
        show_cutin(heroes[uid], t.skill)
        bf:MoviePrepare(0, cutin)
        bf:MoviePlay(uid, cutin)
    end
    if t.hp == 0 then
        bf:SetAnimation(t.target, 'die', false)
    end
end

local function on_event(even_id, uid, param)
    local bf = Battlefield.Instance
    if even_id == 1 then
        log(string.format('arrive %d', uid))
        local t = turns[turn_index]
        if phase == 'enter' then
            M.entering = M.entering - 1
            bf:SetAnimation(uid, 'idle', true)
            if M.entering == 0 then next_turn() end
        elseif phase == 'approach' and t and uid == t.uid then
            phase = 'strike'
            if t.skill ~= 1 then SoundManager.Instance:PlayShot('skill', 1) end
            bf:SetAnimationSkill(uid, t.skill, false)
        elseif phase == 'back' and t and uid == t.uid then
            bf:SetAnimation(uid, 'idle', true)
            next_turn()
        end
    elseif even_id == 2 then
        log(string.format('end %d %s', uid, param))
        local t = turns[turn_index]
        if param == 'die' then
            bf:Die(uid, false)
        elseif t and uid == t.uid and phase == 'strike' then
            hide_cutin()
            phase = 'back'
            local h = heroes[uid]
            bf:SetAnimation(uid, 'move', true)
            bf:Move(uid, home_x(h), home_y(h), 0, SCALE, MOVE_TIME)
        end
    end
end

-- Skip: the computed battle's end at once, nothing more of it played: every hero home with its last
-- hit points, the fallen falling (their fade follows, as in a played battle), and the result
function M.skip()
    if phase == nil or phase == 'result' then return end
    phase = 'result'
    M.skipped = true
    local bf = Battlefield.Instance
    bf:MovieClearAll()
    hide_cutin()
    for uid, h in pairs(heroes) do
        bf:SetPosition(uid, home_x(h), home_y(h), 0, SCALE)
        set_hp(uid, final[uid], true)
        bf:SetAnimation(uid, final[uid] == 0 and 'die' or 'idle', final[uid] > 0)
    end
    show_result()
end

-- the speed switch: everything the field shows runs at speed times its pace
function M.set_speed(speed)
    M.speed = speed
    Battlefield.Instance:SetSpeed(speed)
    local label = screen and screen:Find('Speed/Text')
    if label ~= nil then label.Owner:GetComponent('UIText').Text = string.format('%dx', speed) end
end

local function add_controls()
    local white = Color.FromBytes(255, 255, 255, 255)
    local speed = UIBuild.Place('Speed', screen, Rect(20, 14, 100, 40))
    UIBuild.Button(speed, Color.FromBytes(50, 90, 150, 235), '', 24, white)
    UIUtil.SetOnClickBTN(speed, function() M.set_speed(M.speed == 1 and 2 or 1) end, nil)
    local skip = UIBuild.Place('Skip', screen, Rect(130, 14, 120, 40))
    UIBuild.Button(skip, Color.FromBytes(90, 70, 60, 235), '', 22, white)
    game_text.set(skip, 'Text', 'battle_skip')
    UIUtil.SetOnClickBTN(skip, M.skip, nil)
end

local function add_field()
    UIBuild.Image(screen, Color.FromBytes(34, 48, 40, 255), false)
    local field = UIBuild.Stretch('Field', screen)
    UIBuild.Image(field, Color.FromBytes(255, 255, 255, 255), false)
    ImageUtil.Instance:SetImaege(field, 'battle_field', 'field')
end

-- left: the team's rows, right: the enemies' ({ id, figure, hp, atk, level }); report(won, show) is told
-- the result and calls show(key, ...) with the language text the result window says of it; done(next)
-- after the window closed, next 'home', 'team' or 'retry'; seed: the battle's rolls
function M.show(left, right, done, report, seed)
    M.hide()
    on_done, on_result, after = done, report, 'home'
    M.log, M.hp, M.result, M.boss, M.seed, M.skipped = {}, {}, nil, nil, seed or 1, false
    screen = UIBuild.Stretch('BattleScreen', UIManager.Instance:GetRoot(0))
    add_field()

    root = SceneObject('BattleField')
    -- the fighters are drawn in the place of a node over the field's picture: under the bars, buttons
    -- and windows made after it
    UIBuild.Add(UIBuild.Stretch('Fighters', screen), 'UIWorldView').World = root
    BattlefieldTools.FieldRoot = root.Node
    local camera = SceneObject('BattleCamera', nil, root.Node)
    local lens = camera:AddComponent('Camera2D')
    lens.Size = 3
    -- a square or portrait window shows the field as wide as a 16:9 one, at the UI's scale
    lens.MinAspect = 16 / 9
    local shake = camera:AddComponent('Shake')
    shake.Enabled = false
    local tools_go = SceneObject('BattleTools', nil, root.Node)
    local words = SceneObject('Words', nil, root.Node)
    words:SetActive(false)
    local tools = tools_go:AddComponent('BattlefieldTools')
    tools.shake = shake
    tools.word_tpl = UIUtil.LoadPrefab(PREFAB .. 'word', words.Node)
    tools.miss_tpl = UIUtil.LoadPrefab(PREFAB .. 'miss', words.Node)
    tools.text_tpl = UIUtil.LoadPrefab(PREFAB .. 'gone_text', words.Node)
    BatPool.Instance.pool_root = root.Node
    add_cutins()

    local bf = Battlefield.Instance
    bf:ClearField()
    bf.BatEven = on_event
    bf.BatActionEven = on_key
    heroes, turns, winner, final = battle.compute({ left, right }, M.seed)
    turn_index, phase, M.entering = 0, 'enter', #left + #right
    -- the stage's boss is its enemy with the most hit points
    local boss
    for uid, h in pairs(heroes) do
        if h.side == 2 and (boss == nil or h.row.hp > heroes[boss].row.hp or (h.row.hp == heroes[boss].row.hp and uid < boss)) then boss = uid end
    end
    for uid, h in pairs(heroes) do
        local go = UIUtil.LoadPrefab(PREFAB .. 'hero', root.Node)
        go.Name = 'hero' .. uid
        -- the foes are the enemy's own figures; the nearer the bottom, the more in front
        local figure = h.side == 2 and 'foe_' .. figure_of(h) or figure_of(h)
        bf:AddHeroUI(uid, figure, h.slot, 1.3, 0.75, 10 + math.floor((1 - home_y(h)) * 4), go.Node)
        local bar = BAR_COLORS[h.side]
        UIUtil.SetGraphicColor(go.Node, bar[1], bar[2], bar[3], 'follow_root/head/hp')
        -- each side starts off the field towards its own edge
        bf:SetPosition(uid, home_x(h) + (h.side == 1 and -3 or 3), home_y(h), 0, SCALE)
        bf:InitUI(uid, 0, h.row.level or 1, 0, h.row.hp, h.row.hp, '')
        M.hp[uid] = h.row.hp
        if uid == boss then show_boss_bar(uid, h.row.hp) end
    end
    add_controls()
    M.set_speed(M.speed)
    -- everyone walks in from off the field
    for uid, h in pairs(heroes) do
        bf:SetAnimation(uid, 'move', true)
        bf:Move(uid, home_x(h), home_y(h), 0, SCALE, 0.8)
    end
    SoundManager.Instance:PlayShot('click', 1)
end

function M.hide()
    if root == nil then return end
    local bf = Battlefield.Instance
    bf:ClearField()
    bf.BatEven = nil
    bf.BatActionEven = nil
    bf:SetSpeed(1)
    BattlefieldTools.FieldRoot = nil
    root:Destroy()
    screen.Owner:Destroy()
    root, screen, phase = nil, nil, nil
    local done = on_done
    on_done, on_result = nil, nil
    if done then done(after) end
end

return M
