-- The settings window, opened and closed through the window manager, a panel over a shade that dims
-- the screen under it: the language (cn/en, the current one's button lit) for every language text on
-- screen at once, the music and effect volumes kept by the sound manager, separate music and sound
-- switches, a reward tip and a plain tip to try, and a restart of the game.
local M = {}

local LAYER = 1              -- the window layer above the first screen
local KEY = 'settings'       -- the window manager keeps the open window under this key
local CLICK = 'click'        -- res/sound/shot/click

local window = nil
local on_close = nil

-- the language buttons: the current language's lit, the other dimmed
local LANGUAGES = { cn = 'LangCn', en = 'LangEn' }
local LIT, DIM = { 80, 130, 220 }, { 46, 56, 84 }
local LIT_TEXT, DIM_TEXT = { 255, 255, 255 }, { 170, 176, 196 }

-- the language texts (res/text/language) for the current language
local function open_language()
    local table_text = UIUtil.LoadText('res/text/language')
    if table_text ~= '' then LanguageUtil.Init(table_text) end
end

-- the saved choice (or the device's language) picks the language of the texts
function M.prepare()
    LanguageUtil.Init()
    open_language()
end

-- a button that clicks and then does what it is for
function M.button(root, path, action)
    UIUtil.SetOnClickBTN(root, function(tf)
        Util.PlayShot(CLICK)
        action(tf)
    end, path)
end

local function mark_language()
    for name, path in pairs(LANGUAGES) do
        local lit = LanguageUtil.cur_language == name
        local c, t = lit and LIT or DIM, lit and LIT_TEXT or DIM_TEXT
        UIUtil.SetGraphicColor(window.Node, c[1], c[2], c[3], path)
        UIUtil.SetGraphicColor(window.Node, t[1], t[2], t[3], path .. '/Text')
    end
end

local function switch_language(name)
    if LanguageUtil.cur_language ~= name and LanguageUtil.SaveLanguage(name) then
        open_language()
        mark_language()
        -- every language text under the UI root, this window's and the first screen's
        LanguageCom.RefreshAll(UIManager.Instance:GetRoot(0).Parent)
        -- and the game's texts that hold numbers and names
        require('UI/game_text').refresh()
        UIUtil.TipsK('tip_language')
    end
    GameLuaDebug.Log('language ' .. LanguageUtil.cur_language)
end

function M.is_open()
    return window ~= nil
end

-- closed: calls back when the window closes
function M.open(closed)
    if window ~= nil then return end
    on_close = closed
    local manager = UIManager.Instance
    window = manager:LoadUI('/settings', LAYER)
    if window == nil then return end
    manager:AddGoToDict(KEY, window)
    local root = window.Node
    local sound = SoundManager.Instance

    UIUtilGood.SetCurTransform(root)
    UIUtilGood.SetSliderValue(sound.loop_value, 'MusicVolume')
    UIUtilGood.SetSliderValue(sound.shot_value, 'EffectVolume')
    UIUtilGood.SetSliderOnChanger(function(v) sound:SetLoopVolume(v, true) end, 'MusicVolume')
    UIUtilGood.SetSliderOnChanger(function(v) sound:SetShotVolume(v, true) end, 'EffectVolume')
    UIUtil.SetToggleValue(root, sound.loop_base > 0, 'MusicOn')
    UIUtil.SetToggleValue(root, sound.shot_base > 0, 'SoundOn')
    -- the switches mute a channel by its base level, so the chosen volumes stay as they are
    UIUtil.SetToggleCallback(root, function(on)
        sound.loop_base = on and 1 or 0
        sound:UpdateVolume()
    end, 'MusicOn')
    UIUtil.SetToggleCallback(root, function(on)
        sound.shot_base = on and 1 or 0
        sound:UpdateVolume()
    end, 'SoundOn')

    for name, path in pairs(LANGUAGES) do M.button(root, path, function() switch_language(name) end) end
    mark_language()
    M.button(root, 'RewardTip', function() UIUtil.TipsReward(LanguageUtil.Get('reward_hero'), 1, 5, 'ffe070_ff7030') end)
    M.button(root, 'Tip', function() UIUtil.TipsK('tip_plain') end)
    M.button(root, 'Close', function() M.close() end)
    M.button(root, 'Restart', function()
        GameLuaDebug.Log('restart asked from the settings window')
        M.close()
        GameLogic.Instance:ReGameStart(true)
    end)
    UIManager.AdjustRenderOrder(root, LAYER, 0, true, true)
    GameLuaDebug.Log('settings opened')
end

function M.close()
    if window == nil then return end
    UIManager.Instance:ClearGoDict(true)
    window = nil
    GameLuaDebug.Log('settings closed')
    local closed = on_close
    on_close = nil
    if closed then closed() end
end

return M
