-- Runs first, before the entry module (the framework requires it by this name): the place for small
-- adjustments of the native side as the scripts see it.

-- Lua 5.4 has no unpack global; older script code still calls it.
unpack = unpack or table.unpack
