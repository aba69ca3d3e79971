-- The game's one screen: the template of bundles/ui/hello under UI root 0, its texts from Table/greeting,
-- and a button that counts its clicks.
local M = {}

local screen = nil
local clicks = 0

local function set_text(root, path, text)
    UIUtil.FindTransform(root, path, true).Owner:GetComponent('UIText').Text = text
end

function M.show(greeting)
    M.hide()
    local go = UIUtil.LoadPrefab('res/ui/hello', UIManager.Instance:GetRoot(0))
    if go == nil then
        GameLuaDebug.LogError('the hello screen template (bundles/ui/hello) did not load')
        return
    end
    screen = go
    set_text(go.Node, 'Title', greeting.title)
    set_text(go.Node, 'Count/Text', greeting.button)
    UIUtil.SetOnClickBTN(go.Node, function(tf)
        clicks = clicks + 1
        set_text(go.Node, 'Count/Text', string.format(greeting.counted, clicks))
    end, 'Count')
    GameLuaDebug.Log('screen hello')
end

function M.hide()
    if screen ~= nil then UIUtil.Destroy(screen) end
    screen = nil
end

return M
