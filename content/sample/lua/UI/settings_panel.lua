-- The account window: who is signed in, Log out (through the platform SDK; its answer, event 7, brings
-- the login screen back) and Close.
local M = {}

local window = require 'UI/window'

local AREA = Rect(440, 200, 400, 300)

local panel = nil

function M.show(account)
    M.hide()
    local node, box = window.open('SettingsPanel', AREA, '账号 Account')
    panel = node.Owner
    UIBuild.Text(UIBuild.Place('Account', box, Rect(440, 280, 400, 40), AREA), 'Signed in as ' .. account, 24, Color.FromBytes(70, 70, 80, 255), UIAlignment.MiddleCenter)
    window.button(box, AREA, 'Logout', Rect(470, 400, 160, 60), '登出 Log out', Color.FromBytes(170, 70, 60, 255), function()
        M.hide()
        QorinSDK.Instance:logout()
    end)
    window.button(box, AREA, 'Close', Rect(650, 400, 160, 60), '关闭 Close', Color.FromBytes(90, 110, 140, 255), M.hide)
end

function M.hide()
    panel = window.close(panel)
end

return M
