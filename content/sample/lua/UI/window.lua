-- Windows over the first screen: a shade that takes every click, a light box over a screen rectangle
-- with a title, buttons inside it, and closing.
local M = {}

local color = require('UI/kit').color

-- a window named name over the screen rectangle area: its root node and its box
function M.open(name, area, title)
    local node = UIBuild.Stretch(name, UIManager.Instance:GetRoot(0))
    -- a canvas of its own, sorted above every screen of the layer, so its shade dims all of them
    local canvas = node.Owner:AddComponent('UICanvas')
    canvas.OverrideSorting = true
    canvas.SortingOrder = 200
    UIBuild.Image(node, Color.FromBytes(0, 0, 0, 140), true)
    local box = UIBuild.Place('Box', node, area, nil)
    UIBuild.Image(box, color(236, 228, 210), false)
    UIBuild.Text(UIBuild.Place('Title', box, Rect(area.X, area.Y + 10, area.Width, 50), area), title, 28, color(40, 40, 50), UIAlignment.MiddleCenter)
    return node, box
end

-- a button inside the box of the window over area that runs action
function M.button(box, area, name, rect, label, c, action)
    local place = UIBuild.Place(name, box, rect, area)
    UIBuild.Button(place, c, label, 22, color(255, 255, 255))
    UIUtil.SetOnClickBTN(place, function(tf) action() end, nil)
end

-- destroys the window's object (nil: nothing); returns nil for the caller's handle
function M.close(window)
    if window ~= nil then window:Destroy() end
    return nil
end

return M
