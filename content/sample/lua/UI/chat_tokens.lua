-- Emoji tokens typed in a chat line, turned into the emoji tags the chat bubbles draw as icons:
-- ":smile:" and the short Chinese forms like "[笑]" both become "[smile]". A name the atlas does not
-- have stays as it was typed. Written with lpeg, so the whole line is read in one pass.
local M = {}

local lpeg = require 'lpeg'
local P, R, S, C, Cs = lpeg.P, lpeg.R, lpeg.S, lpeg.C, lpeg.Cs

-- the atlas's emoji (res/text/emoji) and what else a player may type for them
local EMOJI = {
    smile = '笑', cry = '哭', heart = '心', star = '星', fire = '火', ok = '好',
}

local tags = {}
for name, short in pairs(EMOJI) do
    tags[name] = '[' .. name .. ']'
    tags[short] = '[' .. name .. ']'
end

local name = (R('az', '09') + '_')^1
local shortcode = ':' * C(name) * ':' / tags
local bracketed = '[' * C((1 - S'[]:')^1) * ']' / tags
local line = Cs((shortcode + bracketed + 1)^0)

-- the text with every known token as its emoji tag
function M.emojify(text)
    return line:match(text)
end

return M
