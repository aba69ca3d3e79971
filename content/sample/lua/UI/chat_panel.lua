-- A small chat window over the chat SDK: the room's last lines, an entry and Send. Every line said in the
-- room, by anyone, comes back through ChatSDK's callback as {"OP":"message",...}.
local M = {}

local rapidjson = require 'rapidjson'
local stringx = require 'pl.stringx'
local window = require 'UI/window'

local ROOM = 'world'
local SHOWN = 6
local AREA = Rect(300, 120, 680, 480)

local panel = nil
local lines = {}   -- every line received: { name, text }
local joined_as = nil
local listeners = {}   -- told of every line said in the room

local color = require('UI/kit').color

local function refresh()
    if panel == nil then return end
    local first = math.max(1, #lines - SHOWN + 1)
    for row = 1, SHOWN do
        local line = lines[first + row - 1]
        UIUtil.SetText(panel.Node, line and (line.name .. ': ' .. line.text) or '', 'Box/Line' .. row)
    end
end

local function on_answer(json)
    local answer = rapidjson.decode(json)
    if answer.OP == 'message' then
        GameLuaDebug.Log('chat: ' .. answer.name .. ': ' .. answer.text)
        lines[#lines + 1] = { name = answer.name, text = answer.text }
        refresh()
        local mine = answer.name == joined_as
        for _, listener in ipairs(listeners) do listener(answer.name, answer.text, mine) end
    elseif answer.OP == 'init' and not answer.isSuccess then
        GameLuaDebug.LogWarning('chat: the room could not be joined')
    end
end

-- joins the room under the player's name (once per name); lines arrive from now on
function M.join(name)
    name = stringx.strip(name) -- the room knows the name trimmed
    if joined_as == name then return end
    joined_as = name
    lines = {}
    ChatSDK.Instance.lua_function = on_answer
    ChatSDK.Instance:Send(rapidjson.encode({ OP = 'init', room = ROOM, name = name }))
end

function M.leave()
    if joined_as == nil then return end
    joined_as = nil
    ChatSDK.Instance:Send(rapidjson.encode({ OP = 'leave' }))
    M.hide()
end

-- says a line in the room; false when the room did not take it (not joined, review mode, an empty line)
function M.say(text)
    if text == nil or text == '' then return false end
    local answer = ChatSDK.Instance:Send(rapidjson.encode({ OP = 'send', text = text }))
    return answer ~= '' and rapidjson.decode(answer).accepted == true
end

-- listener(name, text, mine) is called with every line said in the room from now on, this player's
-- own included (mine)
function M.listen(listener)
    listeners[#listeners + 1] = listener
end

function M.lines()
    return lines
end

function M.show()
    M.hide()
    local node, box = window.open('ChatPanel', AREA, '聊天 Chat · ' .. ROOM)
    panel = node.Owner
    for row = 1, SHOWN do
        UIBuild.Text(UIBuild.Place('Line' .. row, box, Rect(330, 150 + row * 45, 620, 40), AREA), '', 22, color(50, 50, 60), UIAlignment.MiddleLeft)
    end
    local input = UIBuild.Input(UIBuild.Place('Input', box, Rect(330, 490, 400, 60), AREA), 'Say something', 22)
    input.CharacterLimit = 200
    local function send()
        M.say(input.Text)
        input.Text = ''
    end
    -- Enter sends as Send does, and the field keeps the focus for the next line
    input.OnSubmit:AddListener(function() send() end)
    window.button(box, AREA, 'Send', Rect(745, 490, 100, 60), '发送 Send', color(60, 150, 80), send)
    window.button(box, AREA, 'Close', Rect(855, 490, 100, 60), '关闭 Close', color(90, 110, 140), M.hide)
    refresh()
    GameLuaDebug.Log('chat panel shown')
end

function M.hide()
    panel = window.close(panel)
end

return M
