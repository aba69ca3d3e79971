-- The player's state on the game server: login, the player, a battle's result, a hero's level,
-- the team, the shop's orders (issued by the server, then paid), the idle earnings' claim, a
-- recruit, an item of the bag used, and the developer tools' GM messages. Every call sends one message and, on its answer, keeps the player the
-- server returned in M.player and calls done(ok, answer) when given; ok is false for a failed
-- transfer or an answer with a code other than 0 (M.last_code holds it, -1 for a failed transfer).
-- The server decides every amount: a battle's result says only which stage and whether it was won.
local M = {
    token = nil,     -- the session of the last login; messages after it carry it
    -- { id, account, gold, cleared, next, heroes = { { id, level } }, team = { hero ids },
    --   bag = { { id, count } }, idle = { rate (gold a minute), seconds (since the last claim), gold, cap (seconds) } }
    player = nil,
    answered_at = 0, -- the engine time (TimeUtil.ftime) the player came, which its idle seconds were counted at
    last_code = nil,
    last_reward = nil,
}

local rapidjson = require 'rapidjson'
local pb = require 'pb'

-- the player's state in protocol buffers (bundles/proto/player.proto, packaged as res/proto): after
-- a login the state is fetched once more in that form, beside the JSON of every other answer
local schema_loaded = nil
local function has_schema()
    if schema_loaded == nil then
        schema_loaded = pb.loadfile('res/proto')
        if not schema_loaded then GameLuaDebug.LogWarning('player: no protocol buffer schema, the state comes in JSON only') end
    end
    return schema_loaded
end

-- the answer's player: its "player" in JSON, or its "pb", the bytes of a sample.Player in hex
local function player_of(answer)
    if answer.pb == nil then return answer.player end
    local bytes = answer.pb:gsub('%x%x', function(hex) return string.char(tonumber(hex, 16)) end)
    local state, err = pb.decode('sample.Player', bytes)
    if state == nil then
        GameLuaDebug.LogWarning('player: the state in protocol buffers does not decode: ' .. err)
        return M.player
    end
    -- proto3 leaves out what is empty or zero
    state.heroes, state.team, state.bag = state.heroes or {}, state.team or {}, state.bag or {}
    local idle = state.idle or {}
    state.idle = { rate = idle.rate or 0, seconds = idle.seconds or 0, gold = idle.gold or 0, cap = idle.cap or 0 }
    GameLuaDebug.Log('player: the state in protocol buffers, ' .. #bytes .. ' bytes')
    return state
end

-- the answer code of a session the server does not know
local NOT_LOGGED_IN = 2

-- request ids of the messages, as the server's log and the failure broadcast show them
local IDS = {
    ['player/login'] = 21, ['player/info'] = 22, ['battle/result'] = 23,
    ['hero/levelup'] = 24, ['team/set'] = 25, ['shop/buy'] = 26, ['shop/order'] = 27,
    ['idle/claim'] = 28, ['hero/recruit'] = 29, ['item/use'] = 30,
    ['gm/gold'] = 31, ['gm/clear'] = 32, ['gm/reset'] = 33,
}

local function send(message, request, done)
    if message ~= 'player/login' then request.token = M.token end
    GameNet.Instance:SendShort(IDS[message], message, rapidjson.encode(request), false, function(success, text)
        local answer = success and rapidjson.decode(text) or nil
        M.last_code = answer and answer.code or -1
        local ok = M.last_code == 0
        if ok then
            M.player, M.answered_at = player_of(answer), TimeUtil.ftime
            if answer.token then M.token = answer.token end
        else
            GameLuaDebug.LogWarning(log_line('server refused', message, M.last_code, answer and answer.errMsg or text))
            -- the server no longer knows the session (it restarted): the next message logs in again first
            if M.last_code == NOT_LOGGED_IN then M.token = nil end
        end
        if done then done(ok, answer) end
    end)
end

-- an account's first login answers its credential: the device keeps it and sends it on every later
-- login of the account, which the server refuses without it (code 6); a secret, never logged
function M.login(account, done)
    local request = { account = account }
    local credential = GuestCredential.Get(account)
    if credential ~= '' then request.credential = credential end
    send('player/login', request, function(ok, answer)
        if ok and answer.credential then GuestCredential.Keep(account, answer.credential) end
        -- not signed in as this account: nothing of an account signed in before stays
        if not ok then M.player, M.token = nil, nil end
        if not ok or not has_schema() then
            if done then done(ok, answer) end
            return
        end
        M.fetch(function() if done then done(ok, answer) end end)
    end)
end

-- the player's state again, in protocol buffers when the schema loaded
function M.fetch(done) send('player/info', { format = has_schema() and 'pb' or nil }, done) end

-- the end of a battle: stage id and whether the team won; the answer's reward is what the server paid
function M.report_battle(stage, win, done)
    send('battle/result', { stage = stage, win = win }, function(ok, answer)
        M.last_reward = ok and answer.reward or nil
        if done then done(ok, answer) end
    end)
end

function M.level_up(hero, done) send('hero/levelup', { hero = hero }, done) end

function M.set_team(heroes, done) send('team/set', { team = rapidjson.array(heroes) }, done) end

-- an order of a product of the shop, issued by the server (answer.order) for the platform to pay
function M.order(product, done) send('shop/order', { product = product }, done) end

-- a paid order: the order id the server issued and its product; credited once
function M.buy(order, product, done) send('shop/buy', { order = order, product = product }, done) end

-- the idle earnings claimed: the answer's reward is what the server counted, never what the client shows
function M.claim_idle(done)
    send('idle/claim', {}, function(ok, answer)
        M.last_reward = ok and answer.reward or nil
        if done then done(ok, answer) end
    end)
end

function M.recruit(hero, done) send('hero/recruit', { hero = hero }, done) end

function M.use_item(item, hero, done) send('item/use', { item = item, hero = hero }, done) end

-- a developer tools' message ('gm/gold' { gold }, 'gm/clear', 'gm/reset'): a development server's only
function M.gm(message, request, done) send(message, request or {}, done) end

-- the idle gold to show now: the server's count when the player came, counted on at the team's rate
-- by the engine's time since, up to the cap; for the eye only, since a claim pays what the server counts
function M.idle_gold()
    local idle = M.player and M.player.idle
    if idle == nil then return 0 end
    local since = math.min(idle.cap - idle.seconds, math.max(0, TimeUtil.ftime - M.answered_at))
    return idle.gold + idle.rate * math.floor(since) // 60
end

-- how many of an item the bag holds
function M.items(item)
    for _, i in ipairs(M.player and M.player.bag or {}) do
        if i.id == item then return i.count end
    end
    return 0
end

-- the level of one of the player's heroes; 0 when the player has none of it
function M.level(hero)
    for _, h in ipairs(M.player and M.player.heroes or {}) do
        if h.id == hero then return h.level end
    end
    return 0
end

return M
