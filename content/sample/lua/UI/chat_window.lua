-- The chat window of the sample game: a history in a recycling chat list that starts at the newest
-- message, each message a bubble sized to its text with emoji drawn inline ("[smile]", "[heart]"...,
-- also typed as ":smile:" or "[笑]", see UI/chat_tokens),
-- and a line to write in.
--
-- The two doors to a chat service:
--   chat_window.receive(sender, text, mine)  shows a message that arrived (from anyone, the player
--                                            included: mine, else a sender named M.me);
--   chat_window.on_send(text)                is called with what the player sends; it shows it as the
--                                            player's own until a service replaces it and echoes it back.
-- chat_window.use_room(room) plugs both into a chat room (the sample's is UI/chat_panel, over the
-- chat SDK), so the bubbles and the chat panel show the same room. While the window is closed, a line
-- from someone else pulses a "new" badge on the button given to chat_window.badge(button).
local M = {}

local chat_tokens = require 'UI/chat_tokens'
local sample_bundles = require 'UI/sample_bundles'
local sample_screen = require 'UI/sample_screen'
local color, place = sample_screen.color, sample_screen.place

local BUBBLE_MAX = 460    -- widest text of a bubble
local PAD = 12            -- around the text inside the bubble
local NAME_LINE = 26      -- the sender's name above the bubble
local VIEW = Rect(240, 90, 800, 470)

local screen = nil
local badge = nil         -- the "new" badge on the button that opens the window
M.me = '我 Me'
M.messages = {}           -- { sender, text, mine } oldest first
M.view = nil

-- the emoji table and atlas, read once per window
local emoji = nil
local function emoji_assets()
    if emoji == nil and sample_bundles.open() then
        local table_text = LoadUtil.LoadText('res/text/emoji')
        emoji = { table = table_text and table_text.Text or '', atlas = LoadUtil.LoadTexture2D('res/image/emoji') }
    end
    return emoji or { table = '', atlas = nil }
end

function M.send_default(text)
    M.receive(M.me, text)
end
M.on_send = M.send_default

local HISTORY = {
    { '小红 Hong', '大家好 [smile]' },
    { '阿杰 Jie', 'Anyone up for the dungeon tonight? We need a healer [star][star]' },
    { '小红 Hong', '[heart]' },
    { '我 Me', 'I can come after dinner [ok]' },
    { '老王 Wang', 'The new event boss hits really hard, bring potions and a shield. Lost three times already [cry][cry][cry]' },
    { '阿杰 Jie', '[火] 冲! :fire:' },
    { '我 Me', '好的 on my way [smile][heart]' },
}

-- the sample's earlier conversation comes first, before anything that arrives
local seeded = false
local function seed_history()
    if seeded then return end
    seeded = true
    for _, m in ipairs(HISTORY) do M.messages[#M.messages + 1] = { sender = m[1], text = m[2], mine = m[1] == M.me } end
end

-- shows a message at the end of the history; the list coasts to it when the newest was in view
function M.receive(sender, text, mine)
    seed_history()
    if mine == nil then mine = sender == M.me end
    M.messages[#M.messages + 1] = { sender = sender, text = text, mine = mine }
    if badge ~= nil and badge.Owner.IsDestroyed then badge = nil end
    if M.view == nil and not mine and badge ~= nil and not badge.Owner.ActiveSelf then
        badge.Owner:SetActive(true)
        UIUtil.PlayAnimation(badge, '', nil)
    end
    if M.view ~= nil then
        if #M.messages == 1 then
            M.view.Total = 1
            M.view:Initialize(1)
        else
            M.view:Add(1)
        end
    end
end

local function bubble_row(view_node)
    local row = UIBuild.Node('Message', view_node)
    row.SizeDelta = Vector2(VIEW.Width, 80)
    local name = place('Name', row, 16, 0, 400, NAME_LINE)
    UIBuild.Text(name, '', 18, color(170, 180, 210), UIAlignment.MiddleLeft)
    local bubble = place('Bubble', row, 16, NAME_LINE, 200, 50)
    UIBuild.Image(bubble, color(64, 74, 110), false)
    local body = place('Text', bubble, PAD, PAD, BUBBLE_MAX, 30)
    local text = UIBuild.Add(body, 'EmojiText')
    text.FontSize = 24
    text.Color = color(245, 245, 250)
    text.RaycastTarget = false
    local sub = UIBuild.Add(body, 'EmojiTextSubCom')
    local assets = emoji_assets()
    sub.emojiContent = assets.table
    text.EmojiAtlas = assets.atlas
    return row
end

-- fills a row: the sender's name, the text wrapped at the widest bubble, the bubble hugging it,
-- the player's own messages on the right
local function fill(temp)
    local msg = M.messages[temp.index + 1]
    local tf = temp.ts
    local name = tf:Find('Name')
    local bubble = tf:Find('Bubble')
    local body = bubble:Find('Text')
    local text = body.Owner:GetComponent('EmojiText')
    text.Text = chat_tokens.emojify(msg.text)
    body.SizeDelta = Vector2(BUBBLE_MAX, 30)
    local w = math.min(BUBBLE_MAX, math.ceil(text.PreferredWidth) + 2)
    body.SizeDelta = Vector2(w, 30)
    local h = math.ceil(text:GetPreferredHeight(w))
    body.SizeDelta = Vector2(w, h)
    local bw, bh = w + 2 * PAD, h + 2 * PAD
    bubble.SizeDelta = Vector2(bw, bh)
    local x = msg.mine and (VIEW.Width - 16 - bw) or 16
    bubble.AnchoredPosition = Vector2(x, -NAME_LINE)
    UIUtil.SetText(tf, msg.sender, 'Name')
    local label = name.Owner:GetComponent('UIText')
    label.Alignment = msg.mine and UIAlignment.MiddleRight or UIAlignment.MiddleLeft
    name.AnchoredPosition = Vector2(msg.mine and (VIEW.Width - 416) or 16, 0)
    bubble.Owner:GetComponent('UIImage').Color = msg.mine and color(60, 120, 90) or color(64, 74, 110)
    temp.width = VIEW.Width
    temp.height = NAME_LINE + bh
    tf.SizeDelta = Vector2(VIEW.Width, temp.height)
end

local function input_line(node)
    local field_node = place('Input', node, VIEW.X, 580, 620, 60)
    UIBuild.Image(field_node, color(240, 240, 245), true)
    local text_node = place('Text', field_node, 12, 6, 596, 48)
    local text = UIBuild.Text(text_node, '', 24, color(30, 30, 40), UIAlignment.MiddleLeft)
    local field = UIBuild.Add(field_node, 'UIInputField')
    field.TextWidget = text
    local function send()
        local t = field.Text
        if t == nil or t == '' then return end
        field.Text = ''
        M.on_send(t)
    end
    -- Enter sends and the field keeps the focus for the next line
    field.OnSubmit:AddListener(function() send() end)
    local button = place('Send', node, VIEW.X + 640, 580, 160, 60)
    UIBuild.Button(button, color(60, 150, 80), '发送 Send', 24, color(255, 255, 255))
    UIUtil.SetOnClickBTN(button, function() send() end, nil)
    return field
end

-- the chat room's lines show here and the player's Send says them there
function M.use_room(room)
    room.listen(M.receive)
    M.on_send = function(text)
        if not room.say(text) then UIUtil.Tips('未发送 Not sent') end
    end
end

-- puts the "new" badge (the template res/prefab/ui/badge, whose clip player pulses it) on the button that opens the window
function M.badge(button)
    local go = UIUtil.LoadPrefab('res/prefab/ui/badge', button)
    if go == nil then return end
    badge = go.Node
    go:SetActive(false)
end

function M.show(on_back)
    M.hide()
    if badge ~= nil and not badge.Owner.IsDestroyed then badge.Owner:SetActive(false) end
    local node = sample_screen.open('ChatWindow', '聊天 Chat', M.hide, on_back)
    if node == nil then return end
    screen = node.Owner
    local view_node = place('History', node, VIEW.X, VIEW.Y, VIEW.Width, VIEW.Height)
    UIBuild.Image(view_node, color(34, 40, 62), true)
    UIBuild.Add(view_node, 'UIClipRect')
    local view = UIBuild.Add(view_node, 'FitScrollViewChat')
    view.Spacing = Vector2(0, 10)
    view.offeset = EdgeInsets(0, 0, 10, 10)
    view.bound_valid = EdgeInsets(0, 0, 60, 60)
    view.SetElement = fill
    view:SetTemplate(bubble_row(view_node).Owner)
    M.view = view
    seed_history()
    view.Total = #M.messages
    view:Initialize(#M.messages)
    M.input = input_line(node)
    GameLuaDebug.Log('chat window shown')
end

function M.hide()
    if screen ~= nil then
        screen:Destroy()
        screen = nil
        M.view = nil
        M.input = nil
    end
end

return M
