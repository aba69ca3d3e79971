-- Runs first, before the entry module: small adjustments of the native side as the scripts see it.

-- Lua 5.4 has no unpack global; older script code still calls it.
unpack = unpack or table.unpack

-- Joins the values of a call into one log line.
function log_line(...)
    local parts = {}
    for i = 1, select('#', ...) do
        parts[#parts + 1] = tostring((select(i, ...)))
    end
    return table.concat(parts, ' ')
end
