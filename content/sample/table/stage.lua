-- Configuration table "Table/stage": the stages in the order they are played; the first win of a
-- stage pays its gold and opens the next one. enemies are hero ids of the hero table, all at level.
return {
    { id = 1, name = '林间小道', name_en = 'Forest Path', enemies = { 1001 }, level = 1, gold = 120 },
    { id = 2, name = '河畔营地', name_en = 'Riverside Camp', enemies = { 1001, 1002 }, level = 1, gold = 180 },
    { id = 3, name = '古塔之下', name_en = 'Below the Old Tower', enemies = { 1002, 1003 }, level = 2, gold = 260 },
    { id = 4, name = '暗影峡谷', name_en = 'Shadow Gorge', enemies = { 1001, 1002, 1003 }, level = 2, gold = 350 },
    { id = 5, name = '龙之巢穴', name_en = "Dragon's Lair", enemies = { 1003, 1003, 1003 }, level = 3, gold = 500 },
}
