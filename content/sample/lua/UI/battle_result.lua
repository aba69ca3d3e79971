-- The battle's result window: victory or defeat, the line the report's answer gives (pending until
-- then). After a victory Close (home) and Level up (the heroes); after a defeat Retry (the same
-- battle again) and Close.
local M = {}

local game_text = require 'UI/game_text'

local WHITE = Color.FromBytes(255, 255, 255, 255)

local function button(panel, area, name, rect, color, key, size, done)
    local node = UIBuild.Place(name, panel, rect, area)
    UIBuild.Button(node, color, '', size, WHITE)
    game_text.set(node, 'Text', key)
    UIUtil.SetOnClickBTN(node, done, nil)
end

-- over screen; won: whether the team won; chose(choice) with 'home', 'team' or 'retry';
-- report(won, show): the battle's report, show(key, ...) putting its answer on the window
function M.show(screen, won, chose, report)
    local area = Rect(440, 220, 400, 280)
    local panel = UIBuild.Place('BattleResult', screen, area, nil)
    local canvas = panel.Owner:AddComponent('UICanvas')
    canvas.OverrideSorting = true
    canvas.SortingOrder = 200
    UIBuild.Image(panel, Color.FromBytes(30, 30, 50, 235), false)
    UIBuild.Text(UIBuild.Place('Text', panel, Rect(440, 235, 400, 60), area), '', 44,
        won and Color.FromBytes(255, 220, 110, 255) or Color.FromBytes(220, 120, 120, 255), UIAlignment.MiddleCenter)
    game_text.set(panel, 'Text', won and 'result_victory' or 'result_defeat')
    UIBuild.Text(UIBuild.Place('Reward', panel, Rect(450, 300, 380, 50), area), '', 24, Color.FromBytes(230, 230, 240, 255), UIAlignment.MiddleCenter)
    game_text.set(panel, 'Reward', 'result_pending')
    if won then
        button(panel, area, 'Close', Rect(540, 360, 200, 60), Color.FromBytes(60, 150, 80, 255), 'result_close', 26, function() chose('home') end)
        button(panel, area, 'LevelUp', Rect(540, 430, 200, 56), Color.FromBytes(120, 90, 160, 255), 'result_level_up', 24, function() chose('team') end)
    else
        button(panel, area, 'Retry', Rect(540, 360, 200, 60), Color.FromBytes(190, 110, 40, 255), 'result_retry', 26, function() chose('retry') end)
        button(panel, area, 'Close', Rect(540, 430, 200, 56), Color.FromBytes(80, 90, 110, 255), 'result_home', 24, function() chose('home') end)
    end
    if report then
        report(won, function(key, ...)
            if not panel.Owner.IsDestroyed then game_text.set(panel, 'Reward', key, ...) end
        end)
    end
end

return M
