-- The sample battle: the player's team on the left against a stage's enemies on the right, up to
-- five a side, rows of the hero table at their levels. The whole battle is computed first (who hits
-- whom, for how much, who falls), then played back through the battlefield: heroes walk in, each
-- turn the attacker walks up, strikes on its animation's keyed event, the target takes the number
-- and its bar drains, the attacker walks back; the fallen fade; a result window shows what the
-- battle's report was answered with and closes it.
local M = {}

local game_text = require 'UI/game_text'

local ROSTER = { 'swordsman', 'archer', 'mage', 'golem', 'swordsman' }
local PREFAB = 'res/prefab/battle/'
local MOVE_TIME, SLOT_X = 0.4, { -1.4, -3.0, -4.6, -2.2, -3.8 }

M.log = {}      -- what the battlefield told the script, in order
M.hp = {}       -- uid -> hit points as the script computed them
M.result = nil  -- 'left' or 'right' once the result window shows
M.boss = nil    -- the enemy boss: its uid, its stacked bar and the segments the bar has shown

local root, screen, on_done, on_result = nil, nil, nil, nil
local after = nil   -- what the result window chose: 'home' or 'team'
local turns, turn_index, phase = {}, 0, nil

local function uid_of(side, i) return side == 1 and i or 100 + i end

-- the whole battle from the two sides' rows: sides alternate, each attacker hits the first standing enemy
local function compute(sides)
    local heroes, hp = {}, {}
    local count = math.max(#sides[1], #sides[2])
    for side = 1, 2 do
        for i, row in ipairs(sides[side]) do
            local uid = uid_of(side, i)
            heroes[uid] = { uid = uid, side = side, slot = i, row = row, skill = (i % 3) + 1 }
            hp[uid] = row.hp
        end
    end
    local list, winner = {}, nil
    local round = 0
    while winner == nil and round < 60 do
        round = round + 1
        for i = 1, count do
            for side = 1, 2 do
                local a = heroes[uid_of(side, i)]
                if a ~= nil and hp[a.uid] > 0 and winner == nil then
                    local target = nil
                    for j = 1, #sides[3 - side] do
                        local t = uid_of(3 - side, j)
                        if hp[t] > 0 then target = t break end
                    end
                    local skill = (round % 2 == 0) and a.skill or 1
                    local damage = math.floor(a.row.atk * (skill == 1 and 1 or 1.5))
                    hp[target] = math.max(0, hp[target] - damage)
                    local turn = { uid = a.uid, target = target, skill = skill, damage = damage, hp = hp[target],
                                   crit = skill ~= 1, heal = (skill == 3) and 60 or 0 }
                    if turn.heal > 0 then hp[a.uid] = math.min(a.row.hp, hp[a.uid] + turn.heal) end
                    turn.self_hp = hp[a.uid]
                    list[#list + 1] = turn
                    local alive = false
                    for j = 1, #sides[3 - side] do if hp[uid_of(3 - side, j)] > 0 then alive = true end end
                    if not alive then winner = side end
                end
            end
        end
    end
    return heroes, list, winner
end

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

-- the bar drains to the boss's new hit points; healing back into a segment already passed shows it at once
local function update_boss_bar(uid, hp)
    if M.boss == nil or uid ~= M.boss.uid then return end
    local index, percentage = boss_segment(hp)
    if index < M.boss.bar.CurIndex then M.boss.bar:Init(index, percentage)
    else M.boss.bar:AddParam(index, percentage) end
end

-- the cut-in surface over the field: the movie component mirrors it for a hero of the right side
local function add_cutins()
    local holder = SceneObject('BattleMovie', nil, root.Node)
    holder.Node.LocalScale = Vector3(2.4, 2.4, 1)
    local surface_go = SceneObject('CutinSurface', nil, holder.Node)
    surface_go.Node.LocalPosition = Vector3(0, 0.55, 0)
    local surface = surface_go:AddComponent('SpriteRenderer')
    surface.SortingLayer = 1 -- over the field and its bars while it plays
    local movie = holder:AddComponent('BattleMovie')
    movie.node = holder
    movie.targetMeshes = surface
    movie:LoadMovieArr('cutin_left;cutin_right')
end

local function home_x(h) return h.side == 1 and SLOT_X[h.slot] or -SLOT_X[h.slot] end
local function home_y(h) return -1.6 + (h.slot - 1) * 0.55 end

local heroes, winner = {}, nil

-- the result window: victory or defeat, the line the report's answer gives (pending until then),
-- Close (home) and Level up (the heroes)
local function show_result()
    M.result = winner == 1 and 'left' or 'right'
    local area = Rect(440, 220, 400, 280)
    local panel = UIBuild.Place('BattleResult', screen, area, nil)
    local canvas = panel.Owner:AddComponent('UICanvas')
    canvas.OverrideSorting = true
    canvas.SortingOrder = 200
    UIBuild.Image(panel, Color.FromBytes(30, 30, 50, 235), false)
    local white = Color.FromBytes(255, 255, 255, 255)
    UIBuild.Text(UIBuild.Place('Text', panel, Rect(440, 235, 400, 60), area), '', 44, Color.FromBytes(255, 220, 110, 255), UIAlignment.MiddleCenter)
    game_text.set(panel, 'Text', winner == 1 and 'result_victory' or 'result_defeat')
    UIBuild.Text(UIBuild.Place('Reward', panel, Rect(450, 300, 380, 50), area), '', 24, Color.FromBytes(230, 230, 240, 255), UIAlignment.MiddleCenter)
    game_text.set(panel, 'Reward', 'result_pending')
    local close = UIBuild.Place('Close', panel, Rect(540, 360, 200, 60), area)
    UIBuild.Button(close, Color.FromBytes(60, 150, 80, 255), '', 26, white)
    game_text.set(close, 'Text', 'result_close')
    UIUtil.SetOnClickBTN(close, function() M.hide() end, nil)
    local level_up = UIBuild.Place('LevelUp', panel, Rect(540, 430, 200, 56), area)
    UIBuild.Button(level_up, Color.FromBytes(120, 90, 160, 255), '', 24, white)
    game_text.set(level_up, 'Text', 'result_level_up')
    UIUtil.SetOnClickBTN(level_up, function()
        after = 'team'
        M.hide()
    end, nil)
    if on_result then
        on_result(winner == 1, function(key, ...)
            if not panel.Owner.IsDestroyed then game_text.set(panel, 'Reward', key, ...) end
        end)
    end
end

local function next_turn()
    turn_index = turn_index + 1
    local t = turns[turn_index]
    if t == nil then
        phase = 'result'
        show_result()
        return
    end
    phase = 'approach'
    local target = heroes[t.target]
    local dx = target.side == 1 and 1.2 or -1.2
    Battlefield.Instance:SetAnimation(t.uid, 'move', true)
    Battlefield.Instance:Move(t.uid, home_x(target) + dx, home_y(target), 0, 1, MOVE_TIME)
end

-- keyed events of the attack: the first one lands the blow
local function on_key(uid, num, f, str)
    log(string.format('key %d %d', uid, num))
    local t = turns[turn_index]
    if t == nil or t.uid ~= uid or t.landed then return end
    t.landed = true
    local bf = Battlefield.Instance
    bf:Hit(t.target, t.damage, 'hit', t.crit)
    bf:UpdateHeroHp(t.target, t.hp)
    M.hp[t.target] = t.hp
    update_boss_bar(t.target, t.hp)
    GameLuaDebug.Log(string.format('battle hit %d for %d', t.target, t.damage))
    bf:RunShake(0.2, 3, 45)
    SoundManager.Instance:PlayShot('hit', 1)
    if t.heal > 0 then
        bf:Restore(uid, t.heal, 0.2)
        bf:UpdateHeroHp(uid, t.self_hp)
        M.hp[uid] = t.self_hp
        update_boss_bar(uid, t.self_hp)
    end
    if t.skill ~= 1 then
        bf:UpdateHeroBuff(uid, 'power')
        bf:ShowGoneText(uid, t.skill == 2 and '狂怒 Rage' or '治疗 Heal', '#ffe070', '#ff6020')
        -- a skill cuts in its movie: the hero stands frozen, its later keys held, until the movie ends
        local cutin = t.skill == 2 and 'cutin_left' or 'cutin_right'
        bf:MoviePrepare(0, cutin)
        bf:MoviePlay(uid, cutin)
    end
    if t.hp == 0 then
        bf:SetAnimation(t.target, 'die', false)
    end
end

local function on_event(even_id, uid, param)
    if even_id == 1 then
        log(string.format('arrive %d', uid))
        local t = turns[turn_index]
        if phase == 'enter' then
            M.entering = M.entering - 1
            Battlefield.Instance:SetAnimation(uid, 'idle', true)
            if M.entering == 0 then next_turn() end
        elseif phase == 'approach' and t and uid == t.uid then
            phase = 'strike'
            if t.skill ~= 1 then SoundManager.Instance:PlayShot('skill', 1) end
            Battlefield.Instance:SetAnimationSkill(uid, t.skill, false)
        elseif phase == 'back' and t and uid == t.uid then
            Battlefield.Instance:SetAnimation(uid, 'idle', true)
            next_turn()
        end
    elseif even_id == 2 then
        log(string.format('end %d %s', uid, param))
        local t = turns[turn_index]
        if param == 'die' then
            Battlefield.Instance:Die(uid, false)
        elseif t and uid == t.uid and phase == 'strike' then
            phase = 'back'
            local h = heroes[uid]
            Battlefield.Instance:SetAnimation(uid, 'move', true)
            Battlefield.Instance:Move(uid, home_x(h), home_y(h), 0, 1, MOVE_TIME)
        end
    end
end

-- left: the team's rows, right: the enemies' ({ id, figure, hp, atk }); report(won, show) is told the
-- result and calls show(key, ...) with the language text the result window says of it; done(next) after the window
-- closed, next 'home' or 'team'
function M.show(left, right, done, report)
    M.hide()
    on_done, on_result, after = done, report, 'home'
    M.log, M.hp, M.result, M.boss = {}, {}, nil, nil
    local manager = UIManager.Instance
    screen = UIBuild.Stretch('BattleScreen', manager:GetRoot(0))
    UIBuild.Image(screen, Color.FromBytes(34, 48, 40, 255), false)

    root = SceneObject('BattleField')
    -- the field is drawn in the screen's place: over its ground, under its bars and windows
    UIBuild.Add(screen, 'UIWorldView').World = root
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
    heroes, turns, winner = compute({ left, right })
    turn_index, phase, M.entering = 0, 'enter', #left + #right
    -- the stage's boss is its enemy with the most hit points
    local boss
    for uid, h in pairs(heroes) do
        if h.side == 2 and (boss == nil or h.row.hp > heroes[boss].row.hp or (h.row.hp == heroes[boss].row.hp and uid < boss)) then boss = uid end
    end
    for uid, h in pairs(heroes) do
        local go = UIUtil.LoadPrefab(PREFAB .. 'hero', root.Node)
        go.Name = 'hero' .. uid
        bf:AddHeroUI(uid, h.row.figure or ROSTER[h.slot], h.slot, 1.3, 0.75, 10 + (5 - h.slot), go.Node)
        -- each side starts off the field towards its own edge
        bf:SetPosition(uid, home_x(h) + (h.side == 1 and -3 or 3), home_y(h), 0, 1)
        bf:InitUI(uid, 0, h.slot * 3, 0, h.row.hp, h.row.hp, '')
        M.hp[uid] = h.row.hp
        if uid == boss then show_boss_bar(uid, h.row.hp) end
    end
    -- everyone walks in from off the field
    for uid, h in pairs(heroes) do
        bf:SetAnimation(uid, 'move', true)
        bf:Move(uid, home_x(h), home_y(h), 0, 1, 0.8)
    end
    SoundManager.Instance:PlayShot('click', 1)
end

function M.hide()
    if root == nil then return end
    Battlefield.Instance:ClearField()
    Battlefield.Instance.BatEven = nil
    Battlefield.Instance.BatActionEven = nil
    BattlefieldTools.FieldRoot = nil
    root:Destroy()
    screen.Owner:Destroy()
    root, screen = nil, nil
    local done = on_done
    on_done, on_result = nil, nil
    if done then done(after) end
end

return M
