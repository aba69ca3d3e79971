-- The login screen before the first screen: the title and a Log in button. Showing it asks the platform
-- SDK for a login at once (the SDK signs a remembered account straight in, or shows its own login page);
-- the button asks again after the page was cancelled. The SDK's answer comes back as event 7; one
-- with a blank account name is refused here (M.refuse), not signed in.
local M = {}

local window = require 'UI/window'
local game_text = require 'UI/game_text'

local screen = nil
local hint = nil

local color = require('UI/kit').color

function M.show()
    M.hide()
    local manager = UIManager.Instance
    if manager == nil then return end
    local node = UIBuild.Stretch('LoginScreen', manager:GetRoot(0))
    screen = node.Owner
    UIBuild.Image(node, color(26, 32, 50), false)
    UIBuild.Text(UIBuild.Place('Title', node, Rect(0, 160, 1280, 80), nil), '星火远征 Ember Trail', 52, color(255, 220, 110), UIAlignment.MiddleCenter)
    game_text.prepare()
    hint = UIBuild.Text(UIBuild.Place('Hint', node, Rect(0, 280, 1280, 40), nil), '', 26, color(200, 200, 215), UIAlignment.MiddleCenter)
    game_text.set(hint.Node, nil, 'login_hint')
    local login = UIBuild.Place('Login', node, Rect(520, 400, 240, 70), nil)
    UIBuild.Button(login, color(60, 150, 80), '', 26, color(255, 255, 255))
    game_text.set(login, 'Text', 'login_button')
    UIUtil.SetOnClickBTN(login, function(tf) QorinSDK.Instance:login() end, nil)
    QorinSDK.Instance:login()
end

-- says on the screen why the platform's login was not taken (a language key), until the next login
function M.refuse(key)
    if screen == nil then return end
    game_text.set(hint.Node, nil, key)
end

function M.hide()
    screen = window.close(screen)
end

return M
