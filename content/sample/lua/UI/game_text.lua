-- The game's texts in the player's language: each comes from the language table (res/text/language)
-- by its key, with its %d and %s filled in. A text set through M.set is set again by M.refresh, which
-- the settings window's language switch calls, so a screen shown before the switch follows it.
local M = {}

local sample_bundles = require 'UI/sample_bundles'
local settings = require 'UI/settings'

local shown = {}   -- { text = UIText, key, args } of every text set through M.set

-- the language table for the saved choice (or the device's language); once the bundles are open
function M.prepare()
    if sample_bundles.open() then settings.prepare() end
end

-- the text of key with its values; a value that is a table row stands for the row's name and a
-- function for what it returns, both in the language of the moment, so a refresh renames them too
function M.get(key, ...)
    local format = LanguageUtil.Get(key)
    local n = select('#', ...)
    if n == 0 then return format end
    local values = table.pack(...)
    for i = 1, n do
        local v = values[i]
        if type(v) == 'function' then values[i] = v()
        elseif type(v) == 'table' then values[i] = M.name(v) end
    end
    return string.format(format, table.unpack(values, 1, n))
end

-- sets the text of the text widget at path under node (nil: node's own) and keeps it for M.refresh
function M.set(node, path, key, ...)
    local target = path and node:Find(path) or node
    if target == nil then return end
    local text = target.Owner:GetComponent('UIText')
    if text == nil then return end
    text.Text = M.get(key, ...)
    for _, entry in ipairs(shown) do
        if entry.text == text then
            entry.key, entry.args = key, table.pack(...)
            return
        end
    end
    shown[#shown + 1] = { text = text, key = key, args = table.pack(...) }
end

-- every kept text again in the current language; texts of destroyed screens are dropped
function M.refresh()
    local kept = {}
    for _, entry in ipairs(shown) do
        if not entry.text.IsDestroyed then
            entry.text.Text = M.get(entry.key, table.unpack(entry.args, 1, entry.args.n))
            kept[#kept + 1] = entry
        end
    end
    shown = kept
end

-- the name of a table row (a hero, a stage, a product) in the current language: the table's own
-- name is Chinese, name_en is used for the other languages when the row has one
function M.name(row)
    if LanguageUtil.cur_language ~= 'cn' and row.name_en ~= nil then return row.name_en end
    return row.name
end

return M
