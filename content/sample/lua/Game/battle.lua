-- The sample battle's rules: the whole fight between two sides computed from their rows and a seed,
-- before anything is shown. The battle screen plays the turns back, or skips to their end; both read
-- the same computation, so a skipped battle ends as the played one would.
--
-- Sides alternate; each attacker hits the first standing enemy, every second round with its skill
-- (skill 3 heals the attacker). Each blow rolls its damage (90% to 110%) and a critical (one in six,
-- half again) from the battle's own generator, so the same seed gives the same battle.
local M = {}

M.MAX_ROUNDS = 60
M.HEAL = 60
M.CRIT_CHANCE = 1 / 6

function M.uid_of(side, i) return side == 1 and i or 100 + i end

-- a generator of numbers in [0, 1) from a whole-number seed (Park and Miller's minimal standard),
-- its own state, so the battle draws the same numbers whatever else the scripts draw
function M.random(seed)
    local s = math.floor(seed) % 2147483647
    if s <= 0 then s = s + 2147483646 end
    return function()
        s = s * 48271 % 2147483647
        return (s - 1) / 2147483646
    end
end

-- sides: { left rows, right rows }, each row { hp, atk, ... }; returns
-- heroes: uid -> { uid, side, slot, row, skill }, turns: the blows in order, winner: 1 or 2, and
-- final: uid -> hit points at the end
function M.compute(sides, seed)
    local roll = M.random(seed or 1)
    local heroes, hp = {}, {}
    local count = math.max(#sides[1], #sides[2])
    for side = 1, 2 do
        for i, row in ipairs(sides[side]) do
            local uid = M.uid_of(side, i)
            heroes[uid] = { uid = uid, side = side, slot = i, row = row, skill = (i % 3) + 1 }
            hp[uid] = row.hp
        end
    end
    local function first_standing(side)
        for j = 1, #sides[side] do
            local t = M.uid_of(side, j)
            if hp[t] > 0 then return t end
        end
        return nil
    end
    local turns, winner, round = {}, nil, 0
    while winner == nil and round < M.MAX_ROUNDS do
        round = round + 1
        for i = 1, count do
            for side = 1, 2 do
                local a = heroes[M.uid_of(side, i)]
                if a ~= nil and hp[a.uid] > 0 and winner == nil then
                    local target = first_standing(3 - side)
                    local skill = (round % 2 == 0) and a.skill or 1
                    local crit = roll() < M.CRIT_CHANCE
                    local damage = math.floor(a.row.atk * (skill == 1 and 1 or 1.5) * (0.9 + 0.2 * roll()) * (crit and 1.5 or 1))
                    hp[target] = math.max(0, hp[target] - damage)
                    local turn = { uid = a.uid, target = target, skill = skill, damage = damage, hp = hp[target],
                                   crit = crit, heal = (skill == 3) and M.HEAL or 0 }
                    if turn.heal > 0 then hp[a.uid] = math.min(a.row.hp, hp[a.uid] + turn.heal) end
                    turn.self_hp = hp[a.uid]
                    turns[#turns + 1] = turn
                    if first_standing(3 - side) == nil then winner = side end
                end
            end
        end
    end
    -- a fight still standing after the last round goes to the side defending
    return heroes, turns, winner or 2, hp
end

return M
