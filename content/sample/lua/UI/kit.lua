-- What the sample's screens share to draw with: colours from bytes (opaque unless given an alpha).
local M = {}

function M.color(r, g, b, a)
    return Color.FromBytes(r, g, b, a or 255)
end

return M
