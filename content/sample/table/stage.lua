-- Configuration table "Table/stage": the stages in the order they are played; the first win of a
-- stage pays its gold and opens the next one. enemies are hero ids of the hero table.
return {
    { id = 1, name = '林间小道', enemies = { 1001 }, gold = 120 },
    { id = 2, name = '河畔营地', enemies = { 1001, 1002 }, gold = 180 },
    { id = 3, name = '古塔之下', enemies = { 1002, 1003 }, gold = 260 },
    { id = 4, name = '暗影峡谷', enemies = { 1001, 1002, 1003 }, gold = 350 },
    { id = 5, name = '龙之巢穴', enemies = { 1003, 1003, 1003 }, gold = 500 },
}
