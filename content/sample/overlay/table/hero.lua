-- Configuration table "Table/hero": one row per hero; figure is the hero's skeleton in battle, stars its
-- rank (1 to 5) as the roster shows it.
return {
    { id = 1001, stars = 3, name = '剑士', name_en = 'Swordsman', figure = 'swordsman', hp = 1200, atk = 150, speed = 1.0 },
    { id = 1002, stars = 3, name = '弓手', name_en = 'Archer', figure = 'archer', hp = 800, atk = 210, speed = 1.2 },
    { id = 1003, stars = 4, name = '法师', name_en = 'Mage', figure = 'mage', hp = 700, atk = 260, speed = 0.9 },
    { id = 1004, stars = 4, name = '牧师', name_en = 'Priest', figure = 'golem', hp = 900, atk = 120, speed = 1.1 },
}
