-- The settings window: who is signed in, Log out (through the platform SDK; its answer, event 7, brings
-- the login screen back) and Close.
local M = {}

local panel = nil

local function color(r, g, b)
    return Color.FromBytes(r, g, b, 255)
end

function M.show(account)
    M.hide()
    local node = UIBuild.Stretch('SettingsPanel', UIManager.Instance:GetRoot(0))
    panel = node.Owner
    UIBuild.Image(node, Color.FromBytes(0, 0, 0, 140), true)
    local area = Rect(440, 200, 400, 300)
    local box = UIBuild.Place('Box', node, area, nil)
    UIBuild.Image(box, color(236, 228, 210), false)
    UIBuild.Text(UIBuild.Place('Title', box, Rect(440, 220, 400, 50), area), '设置 Settings', 30, color(40, 40, 50), UIAlignment.MiddleCenter)
    UIBuild.Text(UIBuild.Place('Account', box, Rect(440, 280, 400, 40), area), 'Signed in as ' .. account, 24, color(70, 70, 80), UIAlignment.MiddleCenter)
    local logout = UIBuild.Place('Logout', box, Rect(470, 400, 160, 60), area)
    UIBuild.Button(logout, color(170, 70, 60), '登出 Log out', 24, color(255, 255, 255))
    UIUtil.SetOnClickBTN(logout, function(tf)
        M.hide()
        QorinSDK.Instance:logout()
    end, nil)
    local close = UIBuild.Place('Close', box, Rect(650, 400, 160, 60), area)
    UIBuild.Button(close, color(90, 110, 140), '关闭 Close', 24, color(255, 255, 255))
    UIUtil.SetOnClickBTN(close, function(tf) M.hide() end, nil)
end

function M.hide()
    if panel ~= nil then
        panel:Destroy()
        panel = nil
    end
end

return M
