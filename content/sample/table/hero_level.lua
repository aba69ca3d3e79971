-- Configuration table "Table/hero_level": the gold a hero of this level costs to rise one level;
-- a hero at a level without a row is at the top.
return {
    { level = 1, gold = 60 },
    { level = 2, gold = 90 },
    { level = 3, gold = 130 },
    { level = 4, gold = 180 },
    { level = 5, gold = 240 },
    { level = 6, gold = 310 },
    { level = 7, gold = 390 },
    { level = 8, gold = 480 },
    { level = 9, gold = 580 },
}
