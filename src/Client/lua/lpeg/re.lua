-- The "re" module: lpeg patterns written as text in a regex-like syntax. re.compile(text [, defs])
-- makes the pattern (defs names the values that %name, -> name, => name and ~> name refer to),
-- re.match(subject, pattern [, init]) matches it at init, re.find searches for it and answers where
-- the first match starts and ends, re.gsub replaces every match. The syntax:
--   p1 / p2  ordered choice      p1 p2  sequence        &p  and-predicate    !p  not-predicate
--   p?  p*  p+  optional, zero or more, one or more     p^n  exactly n    p^+n  at least n    p^-n  at most n
--   'text' "text"  literal       [a-z_%d]  class ([^...] its complement)   .  any byte    %name  a class
--   (p)  grouping    {p}  capture    {}  position    {~ p ~}  substitution    {| p |}  table
--   {:name: p :}  named group   {: p :}  group   =name  the text the named group matched
--   p -> 'text'  string capture   p -> {}  table   p -> name  function, table or number of defs
--   p => name  match-time capture   p ~> name  fold capture
--   name <- p ...  a grammar (its first rule the initial one), name or <name> a rule
-- %name is one of a c d g l p s u w x (uppercase: the complement), nl, the classes of lpeg.locale, or a def.
local lpeg = require 'lpeg'
local P, R, S, V, C, Cc, Cs, Ct, Cg, Cb, Cf, Cmt, Cp, Carg = lpeg.P, lpeg.R, lpeg.S, lpeg.V, lpeg.C, lpeg.Cc,
    lpeg.Cs, lpeg.Ct, lpeg.Cg, lpeg.Cb, lpeg.Cf, lpeg.Cmt, lpeg.Cp, lpeg.Carg

local M = {}

local classes
function M.updatelocale()
    local l = lpeg.locale()
    classes = { nl = P'\n' }
    for name, p in pairs(l) do classes[name] = p end
    local short = { a = 'alpha', c = 'cntrl', d = 'digit', g = 'graph', l = 'lower', p = 'punct', s = 'space',
        u = 'upper', w = 'alnum', x = 'xdigit' }
    for letter, name in pairs(short) do
        classes[letter] = l[name]
        classes[letter:upper()] = 1 - l[name]
    end
end
M.updatelocale()

local function def(name, defs)
    local value = defs and defs[name]
    if value == nil then value = classes[name] end
    if value == nil then error("re: '" .. name .. "' is not defined", 0) end
    return value
end

local function pattern_def(name, defs)
    return P(def(name, defs))
end

local function same_as_group(s, i, previous)
    local e = i + #previous
    if s:sub(i, e - 1) == previous then return e end
    return false
end

local function suffixed(p, kind, arg)
    if kind == '+' then return p^1
    elseif kind == '*' then return p^0
    elseif kind == '?' then return p^-1
    elseif kind == '^' then return p^arg
    elseif kind == '->{}' then return Ct(p)
    elseif kind == '->' then return p / arg
    elseif kind == '=>' then return Cmt(p, arg)
    else return Cf(p, arg) end
end

local space = (S' \t\n\r\f\v' + '--' * (1 - P'\n')^0)^0
local name = C((R('az', 'AZ') + '_') * (R('az', 'AZ', '09') + '_')^0)
local arrow = space * '<-'
local text = "'" * C((1 - P"'")^0) * "'" + '"' * C((1 - P'"')^0) * '"'
local defined = '%' * name * Carg(1) / pattern_def
local named_def = name * Carg(1) / def

local item = defined + C(1) * '-' * C(1 - P']') / function(a, b) return R(a .. b) end + C(1) / P
local class = '[' * C(P'^'^-1) * Cf(item * (item - ']')^0, function(a, b) return a + b end) * ']'
    / function(complement, p) if complement == '^' then return 1 - p end return p end

local syntax = P{ 'Pattern',
    Pattern = V'Exp' * -1,
    Exp = space * (V'Grammar' + V'Choice'),
    Choice = Cf(V'Seq' * ('/' * space * V'Seq')^0, function(a, b) return a + b end),
    Seq = Cf(Cc(P(true)) * V'Prefix'^0, function(a, b) return a * b end),
    Prefix = '&' * space * V'Prefix' / function(p) return #p end
        + '!' * space * V'Prefix' / function(p) return -p end
        + V'Suffix',
    Suffix = Cf(V'Primary' * space * (V'Operator' * space)^0, suffixed),
    Operator = Cg(C(S'+*?') * Cc(nil))
        + Cg(C'^' * space * (C(S'+-'^-1 * R'09'^1) / tonumber))
        + Cg('->' * space * (P'{}' * Cc('->{}', nil) + Cc'->' * (text + named_def)))
        + Cg(C'=>' * space * named_def)
        + Cg(C'~>' * space * named_def),
    Primary = '(' * V'Exp' * ')'
        + text / P
        + class
        + defined
        + '{:' * (name * ':' + Cc(nil)) * V'Exp' * ':}' / function(n, p) if n then return Cg(p, n) end return Cg(p) end
        + '=' * name / function(n) return Cmt(Cb(n), same_as_group) end
        + P'{}' / Cp
        + '{~' * V'Exp' * '~}' / Cs
        + '{|' * V'Exp' * '|}' / Ct
        + '{' * V'Exp' * '}' / C
        + P'.' * Cc(P(1))
        + (name * -arrow + '<' * name * '>') / V,
    Definition = name * arrow * space * V'Choice',
    Grammar = Cf(V'Definition' / function(n, p) return { n, [n] = p } end * Cg(V'Definition')^0,
        function(rules, n, p) rules[n] = p return rules end) / P,
}

local cache = setmetatable({}, { __mode = 'v' })

-- the pattern of a text (a pattern is taken as it is)
function M.compile(pattern, defs)
    if lpeg.type(pattern) == 'pattern' then return pattern end
    if defs == nil and cache[pattern] then return cache[pattern] end
    if type(pattern) ~= 'string' then error("re: bad argument #1 to 'compile' (string expected, got " .. type(pattern) .. ')', 2) end
    local ok, p = pcall(lpeg.match, syntax, pattern, 1, defs)
    if not ok then error(p, 2) end
    if p == nil then error("re: pattern error in '" .. pattern .. "'", 2) end
    if defs == nil then cache[pattern] = p end
    return p
end

function M.match(subject, pattern, init)
    return M.compile(pattern):match(subject, init)
end

-- where the first match at or after init starts and ends (both included), or nil
function M.find(subject, pattern, init)
    local p = M.compile(pattern) / 0
    local search = P{ Cp() * p * Cp() + 1 * V(1) }
    local first, after = search:match(subject, init)
    if first == nil then return nil end
    return first, after - 1
end

-- the subject with every match replaced as p / replacement replaces it (a string with %0..%9, a table or a function)
function M.gsub(subject, pattern, replacement)
    local p = M.compile(pattern) / replacement
    return Cs((p + 1)^0):match(subject)
end

return M
