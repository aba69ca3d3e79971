-- Configuration table "Table/hero": one row per hero.
return {
    { id = 1001, name = '剑士', hp = 1200, atk = 150, speed = 1.0 },
    { id = 1002, name = '弓手', hp = 800, atk = 210, speed = 1.2 },
    { id = 1003, name = '法师', hp = 700, atk = 260, speed = 0.9 },
    { id = 1004, name = '牧师', hp = 900, atk = 120, speed = 1.1 },
}
