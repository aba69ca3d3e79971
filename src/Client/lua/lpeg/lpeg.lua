-- The "lpeg" module over its native entries, which return true and their results, or false, the error
-- and whether it is a script function's own error (raised as it is) rather than lpeg's (raised at the
-- caller's line).
local open = ...

return function()
    local native, meta = open()
    local error, getmetatable, tointeger = error, getmetatable, math.tointeger

    local function fail(message, own)
        error(message, own and 0 or 3)
    end
    local function checked(ok, ...)
        if ok then return ... end
        fail(...)
    end
    local function wrap(f)
        return function(...) return checked(f(...)) end
    end

    local lpeg = { version = '1.1.0' }
    for _, name in ipairs({ 'P', 'R', 'S', 'V', 'B', 'C', 'Cc', 'Cp', 'Cs', 'Ct', 'Cg', 'Cb', 'Cf', 'Cmt', 'Carg', 'locale' }) do
        lpeg[name] = wrap(native[name])
    end

    local maxstack = 400
    local match = native.match
    function lpeg.match(pattern, subject, ...)
        return checked(match(maxstack, pattern, subject, ...))
    end

    function lpeg.setmaxstack(limit)
        local n = tointeger(limit)
        if n == nil or n < 1 then error("bad argument #1 to 'setmaxstack' (positive integer expected)", 2) end
        maxstack = n
    end

    function lpeg.type(value)
        if getmetatable(value) == meta then return 'pattern' end
        return nil
    end

    meta.__add = wrap(native.add)
    meta.__mul = wrap(native.mul)
    meta.__sub = wrap(native.sub)
    meta.__unm = wrap(native.unm)
    meta.__len = wrap(native.len)
    meta.__pow = wrap(native.pow)
    meta.__div = wrap(native.div)
    meta.__index = { match = lpeg.match }
    return lpeg
end
